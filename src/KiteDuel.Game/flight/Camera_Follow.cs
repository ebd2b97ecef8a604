using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Flight;

/// <summary>
/// A player's rig in an online room, on every client. It draws that player's string from the hand to the kite,
/// keeps the string's trigger box stretched along it for the crossing test, colours it by the chosen reel and
/// removes it while the kite is cut. The local player's rig also hands its string and kite to the
/// <see cref="Player_Camera"/> and keeps its camera on the kite.
/// </summary>
public class Camera_Follow : RigString
{
    private MatchSession Session => MatchSession.Of(World);
    /// <summary>String colours by reel number (1-based). Any other number gets <see cref="DefaultReelColor"/>.</summary>
    public static readonly IReadOnlyList<Color> ReelColors =
    [
        new(202, 0, 100), new(193, 201, 197), new(24, 171, 1), new(126, 224, 1), new(185, 67, 63),
        new(52, 200, 2), new(0, 192, 181), new(209, 209, 209), new(85, 231, 47), new(136, 202, 20),
        new(210, 142, 3), new(62, 212, 144), new(94, 127, 250), new(254, 228, 105), new(167, 2, 202),
        new(241, 72, 73), new(190, 0, 131), new(193, 3, 3), new(199, 156, 2), new(206, 0, 127),
        new(240, 154, 1), new(241, 241, 241), new(68, 133, 211), new(245, 67, 67), new(180, 66, 66),
        new(172, 172, 172), new(189, 181, 182), new(248, 248, 248), new(190, 5, 191), new(36, 207, 2),
    ];

    /// <summary>The colour of reel 18, also given to numbers outside the table.</summary>
    public static readonly Color DefaultReelColor = new(193, 3, 3);

    public const float LocalStringWidth = 0.015f;
    public const float OpponentStringWidth = 0.03f;
    /// <summary>Cross-section of the string's trigger box used by the online crossing test.</summary>
    public const float StringBoxThickness = 0.1f;

    public static Color ReelColor(int reel) => reel >= 1 && reel <= ReelColors.Count ? ReelColors[reel - 1] : DefaultReelColor;

    public GameObject? Character_Obj;
    /// <summary>The reel in the character's hands; the opponent's string starts here.</summary>
    public Transform? AI_Firki_Obj;
    public Text? nameOfPlayer;

    private bool Online => FlightModes.Online(World);

    /// <summary>This client's own rig: the view on the rig's root is ours (or there is no network at all).</summary>
    private bool IsLocalRig
    {
        get
        {
            var view = Transform.Root.GameObject.GetComponent<NetworkView>();
            return view == null || view.IsMine;
        }
    }

    protected override void Awake()
    {
        line = GameObject.AddComponent<LineRenderer>();
        line.SetWidths(LocalStringWidth, LocalStringWidth);
        line.Material = new Material("Sprites/Default") { Unlit = true };
        line.SetColors(Color.Blue, Color.Blue);
        line.PositionCount = 2;
    }

    protected override void Start()
    {
        if (Online)
        {
            if (IsLocalRig)
            {
                if (World.Single<Player_Camera>() is { } rig)
                {
                    rig.LinePoint1 = LinePoint1;
                    rig.LinePoint2 = LinePoint2;
                    rig.LookObj = LookObj;
                }
                Character_Obj?.SetActive(false);
                Firki_Obj?.SetActive(false);
            }
            else
            {
                line?.SetWidths(OpponentStringWidth, OpponentStringWidth);
                if (GameObject.GetComponent<Camera>() is { } cam) cam.Enabled = false;
                Firki_Obj?.SetActive(false);
                if (Kite is { } kite)
                {
                    kite.RunCreation();
                    kite.Enabled = false; // the copy follows remote calls only
                }
                Character_Obj?.SetActive(true);
                // Only the local string looks for crossings.
                if (LinePoint1 != null)
                    foreach (var detector in LinePoint1.GameObject.GetComponents<IStringContactDetector>().ToArray())
                        detector.Enabled = false;
            }
        }
        if (nameOfPlayer != null && LookObj?.GetComponentInParent<NetworkView>()?.Owner is { } owner)
            nameOfPlayer.Content = owner.NickName;
    }

    /// <summary>Colours the string by a reel; this client's own rig always shows the reel the player chose.</summary>
    public void Check_Selected_Item(int reel)
    {
        if (IsLocalRig)
        {
            var store = World.Store;
            reel = store.Get(SavedKeys.SelectedReel(store.Get(SavedKeys.IND_PAK_MODE_SELECT)));
        }
        var colour = ReelColor(reel);
        line?.SetColors(colour, colour);
    }

    protected override void Update()
    {
        bool local = IsLocalRig;
        if (!local && AI_Firki_Obj != null && LinePoint1 != null) LinePoint1.Position = AI_Firki_Obj.Position;

        RecordEnds();

        if (LookObj == null || LookObj.IsDestroyed) return;
        Transform.LookAt(LookObj.Transform.Position);
        if (local) StringLine.FaceAlongString(Transform, LookObj.Transform);

        var kite = Kite;
        bool dead = kite?.isDeath == true;
        if (!dead && Session.Flags.GameOver != 1 && LinePoint1 != null && LinePoint2 != null)
        {
            StringLine.Draw(line, LinePoint1, LinePoint2);
            StringLine.StretchBox(LinePoint1, Vector3.Distance(startPos, endPos), StringBoxThickness);
        }
        if (dead) Delete_Dori();
    }

    /// <summary>Removes the string: it shrinks to the kite end and its box can touch nothing until the kite is reset.</summary>
    public void Delete_Dori()
    => StringLine.Collapse(line, LinePoint1, LinePoint2);

    /// <summary>
    /// Shakes the device when strings cross, unless the player switched vibration off ("VIBRATE" 0 = on): the
    /// platform layer shakes the camera and rumbles the pad.
    /// </summary>
    public void Mobile_Vibrate()
    {
        if (World.Store.Get(SavedKeys.VIBRATE) == 0) VibrationRequests.Of(World).Request();
    }
}

/// <summary>The string-contact test on a rig's string start; switched off on mirrored rigs.</summary>
public interface IStringContactDetector
{
    bool Enabled { get; set; }
}
