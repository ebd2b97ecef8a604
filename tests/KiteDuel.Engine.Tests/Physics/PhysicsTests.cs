/*
 * Checks trigger and collision reports and falling bodies by stepping a small world in frames of
 * 0.02 seconds. NewWorld loads an empty scene, each test puts colliders in it, and a Contacts
 * component logs what the engine reports as text. Objects are moved by hand between frames, so a
 * move counts only once a Frame has run after it.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Physics;

public class PhysicsTests
{
    private sealed class Contacts : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add("trigger " + other.Name);
        protected internal override void OnCollisionEnter(Collision c) => Seen.Add("collision " + c.GameObject.Name + " " + c.Collider.Tag);
    }

    /// <summary>
    /// The scene arrives through the callback given to Register, so it is set only once LoadNow has
    /// run that callback.
    /// </summary>
    private static (World, Scene) NewWorld()
    {
        var world = new World(1, KeyValueStore.InMemory());
        Scene? s = null;
        world.Scenes.Register("T", x => s = x);
        world.Scenes.LoadNow("T");
        return (world, s!);
    }

    [Fact]
    public void A_turned_thin_string_box_triggers_once_per_crossing()
    {
        var (world, scene) = NewWorld();
        // A long thin box turned 45 degrees, like a string from the hand to the kite.
        var stringObj = scene.Create("String");
        stringObj.Transform.EulerAngles = new Vector3(0, 45, 0);
        var box = stringObj.AddComponent<Collider>();
        // Centre 10 and length 20 make the box run from the object's origin to 20 along its own z,
        // so the turn swings it about one end. The point (3, 0, 3) then lies about 4.24 along it.
        box.IsTrigger = true; box.Size = new Vector3(0.07f, 0.07f, 20); box.Center = new Vector3(0, 0, 10);
        var seen = stringObj.AddComponent<Contacts>();
        var other = scene.Create("Other");
        other.AddComponent<Collider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        other.Transform.Position = new Vector3(3, 0, 3); // on the diagonal
        for (int i = 0; i < 5; i++) world.Frame(0.02);
        // Five frames of overlap give one entry: the report is for entering, not for staying.
        Assert.Equal(["trigger Other"], seen.Seen);
        other.Transform.Position = new Vector3(3, 0, -3); // off the string
        // This frame sees the two apart. Without it the return would be no new crossing.
        world.Frame(0.02);
        other.Transform.Position = new Vector3(3, 0, 3);
        world.Frame(0.02);
        Assert.Equal(2, seen.Seen.Count);
        box.Size = Vector3.Zero; // a collapsed string touches nothing
        other.Transform.Position = new Vector3(50, 0, 50);
        world.Frame(0.02);
        other.Transform.Position = new Vector3(3, 0, 3);
        world.Frame(0.02);
        Assert.Equal(2, seen.Seen.Count);
    }

    [Fact]
    public void A_falling_body_lands_on_the_ground_and_reports_it()
    {
        var (world, scene) = NewWorld();
        var ground = scene.Create("Field");
        ground.Tag = "Ground";
        ground.AddComponent<Collider>().Size = new Vector3(100, 1, 100);
        var kite = scene.Create("Kite");
        kite.Transform.Position = new Vector3(0, 5, 0);
        kite.AddComponent<Collider>().Size = Vector3.One;
        var body = kite.AddComponent<Body>();
        var seen = kite.AddComponent<Contacts>();
        for (int i = 0; i < 50; i++) world.Frame(0.02);
        Assert.Equal(5f, kite.Transform.Position.Y, 4); // gravity off: it stays
        body.UseGravity = true;
        // Six seconds leave time to land and then lie still, so the single entry also shows that
        // resting contact is not reported again.
        for (int i = 0; i < 300; i++) world.Frame(0.02);
        Assert.Equal(["collision Field Ground"], seen.Seen);
        // The field's top is at 0.5 and the kite's half height is 0.5, so its centre rests near 1.
        Assert.InRange(kite.Transform.Position.Y, 0.95f, 1.05f); // resting on top of the field
    }
}
