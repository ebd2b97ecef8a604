using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>
/// The scenery's choices (time of day, clouds, festival pennants): at random, or in an online room the variant the
/// room agreed on (the online controller's <see cref="Player_Spawner.Environment_ID"/>), so both players see the same
/// city. The agreed value comes from the other client, so a value that names no variant is not trusted: the variant
/// is then picked at random and the value logged.
/// </summary>
public static class SceneryVariant
{
    public static int Pick(World world, Rng random, int count, bool online = true)
    {
        if (online && world.Single<Player_Spawner>() is { } room && room.Environment_ID >= 0)
        {
            if (room.Environment_ID < count) return room.Environment_ID;
            world.Log($"scenery variant {room.Environment_ID} from the room names none of the {count}; picking one");
        }
        return random.Range(0, count);
    }
}

/// <summary>
/// The turning sky: at start one of the sky vaults (the clouds and whatever else hangs in the sky) is switched on
/// (the room's variant online, else at random) and the others off; every frame the vault's yaw is game time ×
/// <see cref="RotateSpeed"/> degrees.
/// </summary>
public sealed class RotateSky : Behaviour
{
    public float RotateSpeed = 1.2f;
    public GameObject[] All_skybox = [];
    public GameObject? Sky { get; private set; }

    protected override void Start()
    {
        if (All_skybox.Length == 0) return;
        Sky = All_skybox[SceneryVariant.Pick(World, Random, All_skybox.Length)];
        foreach (var s in All_skybox) s.SetActive(s == Sky);
    }

    protected override void Update()
    {
        if (Sky != null) Sky.Transform.LocalEulerAngles = new Vector3(0, Time.Now * RotateSpeed, 0);
    }
}

/// <summary>Switches on one scenery variant at start: with <see cref="Online_Mode"/> the room's (see <see cref="SceneryVariant"/>).</summary>
public sealed class Random_Environment : Behaviour
{
    public GameObject[] All_Obj = [];
    public bool Online_Mode;

    /// <summary>The element switched on, or -1 before start or with no variants.</summary>
    public int Chosen { get; private set; } = -1;

    protected override void Start()
    {
        if (All_Obj.Length == 0) return;
        int chosen = SceneryVariant.Pick(World, Random, All_Obj.Length, Online_Mode);
        Chosen = chosen;
        All_Obj[chosen].SetActive(true);
    }
}
