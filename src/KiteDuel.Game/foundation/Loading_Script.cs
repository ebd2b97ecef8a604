using System.Collections;
using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Online;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// The router of the scene "Loading": every change of scene passes through here. At start it reads the saved
/// routing flags, starts loading the next scene in the background and runs a counter from 1% to 99% (never 100);
/// a match scene waits, held back, until the counter reaches 99, the home screen shows as soon as it is loaded.
/// </summary>
public sealed class Loading_Script : Behaviour
{
    public SceneLoadOperation? async;
    public Slider? Loading_Slider;
    public float counter;
    public Text? Count_TXT;
    /// <summary>A line under the counter for the rare way back home (a room that never comes).</summary>
    public Text? Status_TXT;

    public const int LastStep = 99;
    /// <summary>How long the online route waits for a room before it gives up and goes home.</summary>
    public const float RoomWaitSeconds = 4f;

    /// <summary>The scene this visit goes to.</summary>
    public string Target { get; private set; } = "";

    /// <summary>The scene the saved flags ask for: "CHK_HOME" wins, then "ONLINE_MODE" and "OFFLINE_ROOM_JOIN".</summary>
    public static string Route(int chkHome, int onlineMode, int offlineRoomJoin) =>
        chkHome == 1 ? SceneNames.HomeScreen
        : onlineMode == 0 ? SceneNames.PlayArea
        : offlineRoomJoin == 1 ? SceneNames.OfflineRoom
        : SceneNames.Online;

    protected override void Start()
    {
        var store = World.Store;
        Time.TimeScale = 1;
        World.Single<Ads_Manager>()?.Hide_Native_ADS();
        if (store.Get(SavedKeys.MUSIC) == 0) World.Single<Sound_Manager>()?.BG_Play();

        Target = Route(store.Get(SavedKeys.CHK_HOME), store.Get(SavedKeys.ONLINE_MODE), store.Get(SavedKeys.OFFLINE_ROOM_JOIN));
        store.Set(SavedKeys.CHK_HOME, 0);
        if (Target == SceneNames.Online && World.Scenes.Has(Target) && RoomService.Existing(World) is { InRoom: true } room)
        {
            // The room's master has every member load the match; the others follow the room, not this router.
            if (room.IsMasterClient && !room.LoadScene(Target)) World.Log("loading: the room would not load the match");
            StartRoutine(BackHomeUnlessFollowed());
        }
        else if (Target == SceneNames.Online || !World.Scenes.Has(Target))
        {
            World.Log(Target == SceneNames.Online
                ? "loading: no room to play online in; back to the home screen"
                : $"loading: the scene '{Target}' is not part of this build; back to the home screen");
            StartRoutine(BackHome());
        }
        else
        {
            async = World.Scenes.LoadAsync(Target);
            // The home screen may replace this scene before the counter is done; a match waits for 99.
            async.AllowSceneActivation = Target == SceneNames.HomeScreen;
        }
        StartRoutine(Progress());
    }

    // After the frame's routines, so the step just taken is what the frame shows.
    protected override void LateUpdate()
    {
        if (Count_TXT != null) Count_TXT.Content = ((int)counter).ToString(CultureInfo.InvariantCulture) + "%";
        Loading_Slider?.SetValueWithoutNotify(counter);
    }

    private IEnumerator Progress()
    {
        while (true)
        {
            yield return new WaitSeconds(0.003f); // in practice the next frame
            counter += 1;
            if (counter < LastStep) continue;
            yield return null; // 99% stays up for a frame, so the player sees the bar full
            var store = World.Store;
            if (async != null && (store.Get(SavedKeys.ONLINE_MODE) == 0 || store.Get(SavedKeys.OFFLINE_ROOM_JOIN) == 1))
            {
                async.AllowSceneActivation = true;
                store.Set(SavedKeys.ONLINE_MODE, 0);
            }
            yield break;
        }
    }

    /// <summary>A room that never loads the match (the master gone meanwhile) still ends here.</summary>
    private IEnumerator BackHomeUnlessFollowed()
    {
        yield return new WaitRealSeconds(RoomWaitSeconds);
        if (!IsDestroyed) yield return BackHome();
    }

    private IEnumerator BackHome()
    {
        if (Status_TXT != null)
            Status_TXT.Content = Lauguage_script.Pick(World, "No room to join right now. Back to the home screen…",
                "Belum ada kamar untuk bergabung. Kembali ke layar utama…");
        yield return new WaitRealSeconds(RoomWaitSeconds);
        var store = World.Store;
        store.Set(SavedKeys.ONLINE_MODE, 0);
        store.Set(SavedKeys.OFFLINE_ROOM_JOIN, 0);
        World.Scenes.Load(World.Scenes.Has(SceneNames.HomeScreen) ? SceneNames.HomeScreen : SceneNames.PlayArea);
    }
}
