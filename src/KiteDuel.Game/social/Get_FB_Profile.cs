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
    public Texture? avatarMy, Opponent_FB_avtar;
    public string avatarMyUrl = "";
    /// <summary>The account id <see cref="Opponent_FB_avtar"/> is for; a download for any other id is dropped.</summary>
    public string Opponent_FB_id { get; private set; } = "";

    /// <summary>The own picture while a login is active, else none.</summary>
    public static Texture? Own(World world) =>
        Facebook_Manager.IsSocial(world) && world.Single<Get_FB_Profile>() is { } p ? p.avatarMy : null;

    /// <summary>The downloaded picture of that account id, if it is the one held and has arrived.</summary>
    public static Texture? OpponentPictureOf(World world, string id) =>
        world.Single<Get_FB_Profile>() is { } p && id.Length > 0 && p.Opponent_FB_id == id ? p.Opponent_FB_avtar : null;

    /// <summary>Forgets the opponent's picture, so a download still on its way for it is dropped too.</summary>
    public void ClearOpponent()
    {
        Opponent_FB_avtar = null;
        Opponent_FB_id = "";
    }

    /// <summary>The run's holder, made once and kept across scenes.</summary>
    public static Get_FB_Profile Ensure(World world)
    {
        if (world.Single<Get_FB_Profile>() is { } live) return live;
        var go = world.CreateObject("Get_FB_Profile", world.Persistent);
        world.DontDestroyOnLoad(go);
        return go.AddComponent<Get_FB_Profile>();
    }

    protected override void Awake()
    {
        if (!World.ClaimSingle(this))
        {
            Destroy(GameObject);
            return;
        }
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    /// <summary>Downloads that player's small picture into <see cref="Opponent_FB_avtar"/>; a malformed id asks for nothing.</summary>
    public void loadImageFBID(string id)
    {
        ClearOpponent();
        if (!SocialIds.IsWellFormed(id))
        {
            World.Log("social: no picture for the account id '" + id + "'");
            return;
        }
        if (SocialSdk.Of(World) is not { IsLoggedIn: true } sdk) return;
        Opponent_FB_id = id;
        ProfilePictures.Download(World, sdk, GraphPaths.SmallPicture(id), "opponent-" + id, texture =>
        {
            // Late for a player who has since left or been replaced: the holder now waits for someone else.
            if (Opponent_FB_id == id) Opponent_FB_avtar = texture;
        });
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
