using System.Collections;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Flight;

/// <summary>
/// A computer kite. It follows a randomly timed script of letting out, pulling and rolling, draws its own
/// string from the character's hand, and carries a fixed strength that the player's tap speed must reach when
/// the strings cross. A cut kite falls away; it is replaced by its spawner once it has drifted far off (or, in
/// an offline room, four seconds after the cut).
/// </summary>
public class AI_FlyingKite : Behaviour
{
    private MatchSession Session => MatchSession.Of(World);
    /// <summary>The longest string a computer kite lets out.</summary>
    public static float distance_Limit { get => MatchSession.Current.ComputerStringLimit; set => MatchSession.Current.ComputerStringLimit = value; }

    /// <summary>Beyond this depth a kite is out of the game and its spawner sends a new one.</summary>
    public const float ReplaceBeyondZ = 700;
    public const float StringWidth = 0.07f;
    public const float StringBoxThickness = 0.1f;
    /// <summary>Seconds from the cut to the replacement in an offline room.</summary>
    public const float OfflineRoomRespawnDelay = 4f;

    /// <summary>String colours of the computer kites, indices 1..11; any other index leaves the string red.</summary>
    public static readonly IReadOnlyList<Color> StringColors =
    [
        new(197, 197, 197), new(198, 16, 91), new(65, 166, 81), new(184, 102, 44), new(71, 161, 161), new(192, 19, 201),
        new(48, 124, 184), new(164, 18, 224), new(205, 170, 25), new(89, 56, 182), new(226, 26, 30),
    ];

    public static Color StringColor(int index) => index >= 1 && index <= StringColors.Count ? StringColors[index - 1] : Color.Red;

    /// <summary>String start at the character's hand; carries the string's trigger box and the crossing detector.</summary>
    public Transform? LinePoint1;
    /// <summary>String end at the kite.</summary>
    public Transform? LinePoint2;
    public LineRenderer? line;
    public float distance;
    public Vector3 tempPosition;
    public bool Bool_Dhil;
    public bool Bool_Khech;
    public float Val_Dhil = 8;
    public float Val_Khech = 8;
    public bool LFT_Thumka;
    public bool RIT_Thumka;
    public bool KiteCut;
    public GameObject? AI_Character;
    public GameObject?[] ALL_Character_Obj = [];
    public int CH_ID;
    /// <summary>The spawner that made this kite; asked for the replacement.</summary>
    public GameObject? Re_Generate_POS;
    public int AI_Patch;
    public float AI_DhilKhech_Speed = 10;
    public bool AI_Respawn = true;
    /// <summary>This is the offline room's opponent: its pulls start from a ±70° roll.</summary>
    public bool Offline_Room_AI;
    /// <summary>The reel in the character's hands.</summary>
    public GameObject? AI_Firki_Obj;

    /// <summary>The string colour index drawn at start (for the record and the driver).</summary>
    public int StringColorIndex { get; private set; }

    private bool _replaced;

    private Body? KiteBody => GameObject.GetComponent<Body>();
    private bool InOfflineRoom => Session.Kind.OfflineRoom;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Forward = Vector3.UnitZ;
    private static readonly Vector3 Back = -Vector3.UnitZ;

    protected override void Start()
    {
        tempPosition = Transform.Position;
        line = GameObject.AddComponent<LineRenderer>();
        line.SetWidths(StringWidth, StringWidth);
        line.PositionCount = 2;
        line.Material = new Material("Sprites/Default") { Unlit = true };
        line.SetColors(Color.Red, Color.Red);
        if (LinePoint1 != null)
        {
            line.SetPosition(0, LinePoint1.Position);
            line.SetPosition(1, LinePoint1.Position);
        }

        LFT_Thumka = true;
        KiteCut = false;
        StartRoutine(RoutineA());

        Check_Selected_Item();

        var room = OfflineRoom.Active(World);
        if (room != null)
        {
            AI_Character = ALL_Character_Obj.Length > 0 ? ALL_Character_Obj[0] : null;
            AI_Firki_Obj?.SetActive(true);
        }
        else if (ALL_Character_Obj.Length > 0)
        {
            AI_Character = ALL_Character_Obj[Random.Range(0, ALL_Character_Obj.Length)];
        }
        foreach (var c in ALL_Character_Obj) c?.SetActive(c == AI_Character);
        if (AI_Character != null)
        {
            AI_Character.GetComponent<CharacterPose>()?.Play(CharacterPose.HoldingFirki);
            CH_ID = Random.RangeInclusive(0, 1);
        }

        AI_Patch = 0;
        Val_Dhil = Random.RangeInclusive(8, 9);
        Val_Khech = Random.RangeInclusive(8, 9);

        AI_DhilKhech_Speed = StrengthFor(World, Random);
        if (AI_DhilKhech_Speed == FirstLevelStrength) World.Log("LVL - 1... LVL MODE");
    }

    /// <summary>Strength on the first level of level mode: a few quick taps beat it.</summary>
    public const float FirstLevelStrength = 11;

    /// <summary>The strength of a new computer kite: 11 on level 1 of level mode, else 17 to 29.</summary>
    public static float StrengthFor(World world, Rng random)
    {
        if (MatchSession.Of(world).Kind.LevelMode && world.Store.Get(SavedKeys.LVL_NO) == 1) return FirstLevelStrength;
        return random.RangeInclusive(17, 29);
    }

    /// <summary>Colours the string: a random colour of the table, or the one the offline room chose.</summary>
    public void Check_Selected_Item()
    {
        int index = Random.RangeInclusive(1, StringColors.Count);
        if (OfflineRoom.Active(World) is { } room) index = room.AI_Dori_INDEX;
        StringColorIndex = index;
        var colour = StringColor(index);
        line?.SetColors(colour, colour);
    }

    // The behaviour script: two routines that hand over to each other for as long as the kite lives.

    private WaitSeconds WaitBetween(int min, int max) => new(Random.RangeInclusive(min, max));

    // Poses are relative to the flyer's facing (the template's root), so a flyer turned to one side flies
    // its kite that way.
    private void ResetPose() => Transform.LocalEulerAngles = Vector3.Zero;

    private void Pose(float roll) => Transform.LocalEulerAngles = new Vector3(0, 0, roll);

    private void Roll(bool left, bool right) { LFT_Thumka = left; RIT_Thumka = right; }

    private IEnumerator RoutineA()
    {
        yield return WaitBetween(3, 5);
        Roll(false, false); ResetPose();
        yield return WaitBetween(3, 6);
        Roll(false, true); Bool_Dhil = true;
        yield return WaitBetween(3, 6);
        Roll(false, false); Bool_Dhil = false; ResetPose();
        yield return WaitBetween(3, 7);
        ClearBodyMotion();
        ResetPose();
        if (InOfflineRoom && Offline_Room_AI) Pose(70);
        Bool_Khech = true;
        yield return WaitBetween(3, 4);
        Bool_Khech = false;
        yield return WaitBetween(3, 6);
        Roll(false, true); Bool_Dhil = true;
        yield return WaitBetween(3, 6);
        Bool_Dhil = false; ResetPose();
        StartRoutine(RoutineB());
    }

    private IEnumerator RoutineB()
    {
        yield return WaitBetween(3, 5);
        ClearBodyMotion();
        Pose(180); // nose down
        Bool_Khech = true;
        yield return WaitBetween(3, 6);
        Bool_Khech = false; ResetPose();
        if (InOfflineRoom && Offline_Room_AI) Pose(-70);
        yield return WaitBetween(3, 6);
        Roll(false, true); Bool_Dhil = true;
        yield return WaitBetween(3, 6);
        Bool_Dhil = false; ResetPose();
        StartRoutine(RoutineA());
    }

    // Flight, once per physics step.

    protected override void FixedUpdate()
    {
        if (Transform.Position.Z > ReplaceBeyondZ)
        {
            // Destroying waits for the end of the frame and a frame can hold several steps: ask only once.
            if (!_replaced)
            {
                _replaced = true;
                if (AI_Character != null && !AI_Character.IsDestroyed) Destroy(AI_Character);
                Re_Generate_POS?.GetComponent<Kite_Spawner>()?.Re_instantiate_Kite();
                Destroy(Transform.Parent?.GameObject ?? GameObject);
            }
            return;
        }
        if (Session.Flags.PauseOpen == 1) return;

        if (KiteCut) FlyCut();
        else FlyLive();

        if (AI_Patch == 0)
        {
            if (LFT_Thumka) Transform.Rotate(new Vector3(0, 0, 6));
            else if (RIT_Thumka) Transform.Rotate(new Vector3(0, 0, -6));
        }
    }

    private void FlyCut()
    {
        CollapseString();
        Roll(true, false);
        Move(Forward, Val_Dhil * 3);
        tempPosition = Transform.Position;
        if (KiteBody is { } body) body.UseGravity = true;
        if (AI_Character != null && !AI_Character.IsDestroyed)
        {
            AI_Character.GetComponent<CharacterPose>()?.Play(CH_ID == 1 ? CharacterPose.IdleStanding : CharacterPose.Dancing);
            AI_Firki_Obj?.SetActive(false);
        }
        if (InOfflineRoom && AI_Respawn)
        {
            // The cut branch runs every step; the flag makes the replacement start once.
            AI_Respawn = false;
            StartRoutine(ReplaceInOfflineRoom());
        }
    }

    private IEnumerator ReplaceInOfflineRoom()
    {
        yield return new WaitSeconds(OfflineRoomRespawnDelay);
        if (_replaced) yield break;
        _replaced = true;
        if (AI_Character != null && !AI_Character.IsDestroyed) Destroy(AI_Character);
        Re_Generate_POS?.GetComponent<Kite_Spawner>()?.Re_instantiate_Kite_Offline_Room();
        Destroy(Transform.Parent?.GameObject ?? GameObject);
    }

    private void FlyLive()
    {
        if (LinePoint1 != null && LinePoint2 != null)
        {
            StringLine.Draw(line, LinePoint1, LinePoint2);
            StringLine.StretchBox(LinePoint1, distance, StringBoxThickness);
            distance = Vector3.Distance(LinePoint1.Position, LinePoint2.Position);
        }

        if (Bool_Dhil)
        {
            if (distance >= Session.ComputerStringLimit) Bool_Dhil = false;
            else if (AI_Patch == 1) tempPosition = Transform.Position;
            else
            {
                Move(Forward, Val_Dhil);
                tempPosition = Transform.Position;
            }
        }
        else if (!Bool_Khech)
        {
            if (distance < 70)
            {
                if (AI_Patch != 1) Move(Up, Val_Khech * 0.5f);
                Move(Forward, Val_Dhil);
                tempPosition = Transform.Position;
            }
            else
            {
                Roll(false, false);
                Transform.Position = tempPosition;
            }
        }
        else
        {
            if (distance > 6)
            {
                if (AI_Patch != 1)
                {
                    Move(Back, distance > Session.ComputerStringLimit * 0.5f ? Val_Khech * 2 : Val_Khech);
                    Move(Up, Val_Khech);
                }
                tempPosition = Transform.Position;
                float y = Transform.Position.Y;
                if (y >= -1 && y <= 1)
                {
                    ClearBodyMotion();
                    Transform.LocalEulerAngles = new Vector3(Transform.LocalEulerAngles.X, 0, 0);
                }
            }
            else
            {
                Bool_Khech = false;
            }
        }
    }

    /// <summary>The cut string shrinks to the kite end; its zero box can touch nothing.</summary>
    private void CollapseString()
    => StringLine.Collapse(line, LinePoint1, LinePoint2);

    private void Move(Vector3 direction, float speed) => Transform.Translate(direction * (speed * Time.DeltaTime));

    private void ClearBodyMotion()
    {
        if (KiteBody is not { } body) return;
        body.IsKinematic = true;
        body.ClearMotion();
        body.IsKinematic = false;
    }

    // Buttons of the test layout.

    public void BT_Dhil_Down() => Bool_Dhil = true;
    public void BT_Dhil_UP() => Bool_Dhil = false;
    public void BT_Khech_Down() => Bool_Khech = true;
    public void BT_Khech_UP() => Bool_Khech = false;

    public void BT_LeftThumka() { ClearBodyMotion(); Roll(true, false); }
    public void BT_RightThumka() { ClearBodyMotion(); Roll(false, true); }
    public void BT_Sthir() { ClearBodyMotion(); Roll(false, false); }

    public void Reset_Kite()
    {
        if (KiteBody is { } body) body.IsKinematic = true;
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (KiteBody is { } b) b.IsKinematic = false;
        Roll(false, false);
    }
}
