using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Flight;

/// <summary>
/// Sends computer kites into the sky: one when the match starts and a new one each time its kite is gone.
/// The template is a builder that makes a full computer player (character, reel, string and kite) at a
/// position and rotation and returns its root object.
/// </summary>
public class Kite_Spawner : Behaviour
{
    public delegate GameObject KiteTemplate(Scene scene, Vector3 position, Quaternion rotation);

    /// <summary>The computer kite template.</summary>
    public KiteTemplate? Kite_Prefeb;

    /// <summary>The latest computer player this spawner made (null before the first).</summary>
    public GameObject? Current { get; private set; }

    protected override void Start() => Re_instantiate_Kite();

    /// <summary>A new computer kite at this spawner's place.</summary>
    public void Re_instantiate_Kite() => Spawn(Transform.Position, Transform.Rotation);

    /// <summary>The offline room's next opponent, from one of the room's two sides picked at random.</summary>
    public void Re_instantiate_Kite_Offline_Room()
    {
        var room = OfflineRoom.Manager(World);
        if (room == null) return;
        int side = Random.RangeInclusive(0, 1);
        room.AI_Spawn_ID = side;
        // A room without that side's place falls back to this spawner's own.
        var place = side < room.AI_POS.Length ? room.AI_POS[side] : null;
        if (place != null) Spawn(place.Position, place.Rotation);
        else Spawn(Transform.Position, Transform.Rotation);
        room.Show_AI_Hint_Arrow(side);
    }

    private void Spawn(Vector3 position, Quaternion rotation)
    {
        if (Kite_Prefeb == null) return;
        var root = Kite_Prefeb(GameObject.Scene, position, rotation);
        foreach (var kite in root.GetComponentsInChildren<AI_FlyingKite>(includeInactive: true))
            kite.Re_Generate_POS = GameObject;
        Current = root;
    }
}
