using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Social;

/// <summary>
/// Holds two downloaded pictures for the whole run: the player's own and the last opponent's, for the lobby rows
/// and the end-of-match boards. Another player's id comes from the room, so only a well-formed id is asked for.
/// </summary>
public sealed class Get_FB_Profile : Behaviour
{
    public static Get_FB_Profile? Instance;

    public Texture? avatarMy, Opponent_FB_avtar;
    public string avatarMyUrl = "";

    /// <summary>The run's holder, made once and kept across scenes.</summary>
    public static Get_FB_Profile Ensure(World world)
    {
        if (Instance is { IsDestroyed: false } live && live.World == world) return live;
        var go = world.CreateObject("Get_FB_Profile", world.Persistent);
        world.DontDestroyOnLoad(go);
        return go.AddComponent<Get_FB_Profile>();
    }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this && other.World == World)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Downloads that player's small picture into <see cref="Opponent_FB_avtar"/>; a malformed id asks for nothing.</summary>
    public void loadImageFBID(string id)
    {
        if (!SocialIds.IsWellFormed(id))
        {
            World.Log("social: no picture for the account id '" + id + "'");
            return;
        }
        if (SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        ProfilePictures.Download(World, sdk, GraphPaths.SmallPicture(id), "opponent-" + id, texture => Opponent_FB_avtar = texture);
    }

    public void getMyProfilePicture()
    {
        if (SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        sdk.GraphText(GraphPaths.MyPicture, answer => ProfilePictures.FromPictureAnswer(World, sdk, answer, (url, texture) =>
        {
            if (SocialSdk.Of(World) is not { IsLoggedIn: true }) return; // logged out meanwhile
            avatarMyUrl = url;
            avatarMy = texture;
        }));
    }
}
