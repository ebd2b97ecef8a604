using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// The presence-chat client of the home screen. For now it does one job: on creation, before the home screen
/// starts, it takes the one-time capture of the old progress (and wipes the store) that the home start then
/// writes back. The chat itself connects here once online play exists.
/// </summary>
public sealed class Chat_Status_Manager : Behaviour
{
    /// <summary>The live client, or null; cleared when it is destroyed, so a later home screen never reaches a dead one.</summary>
    public static Chat_Status_Manager? Instance;

    /// <summary>What the capture remembered (every field 0 on a new install or once the migration is done).</summary>
    public MigrationSnapshot Snapshot { get; private set; } = new();

    /// <summary>The live client of this world, or null.</summary>
    public static Chat_Status_Manager? Live(World world) => Instance is { IsDestroyed: false } c && c.World == world ? c : null;

    protected override void Awake()
    {
        Instance = this;
        Snapshot = MigrationSnapshot.Capture(World.Store);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
