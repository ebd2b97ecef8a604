using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>
/// Slides a level strip so the level the player has reached comes into view: <see cref="Unlock_Animation"/>
/// reads the level, sets the strip's right edge at once and lets its left edge glide to the level's offset.
/// The strip is a stretched rectangle; its left and right edges are moved as offsets from its anchors.
/// </summary>
public sealed class AutoScrolling : Behaviour
{
    /// <summary>Left-edge offset of the strip for levels 1 to 15.</summary>
    public static readonly IReadOnlyList<float> LevelOffsets =
        [0, -65, -625, -1185, -1745, -2305, -2865, -3425, -3985, -4545, -5105, -5665, -6225, -6785, -6900];

    /// <summary>The saved level the strip follows: the highest level unlocked, which an unlock scrolls to.</summary>
    public SavedKey<int> LevelKey = SavedKeys.LVL_COMPLETED;

    public RectTransform? Level_Panel;
    public int Scrolling_Value = 1200;
    public float targetOffset;
    public bool moving;

    public static float OffsetFor(int level) => level >= 1 && level <= LevelOffsets.Count ? LevelOffsets[level - 1] : 0f;

    protected override void Start() => Unlock_Animation();

    public void Unlock_Animation()
    {
        targetOffset = OffsetFor(World.Store.Get(LevelKey));
        if (Level_Panel != null) RectOffsets.SetMax(Level_Panel, new Vector2(targetOffset + Scrolling_Value, 0));
        moving = true;
    }

    protected override void Update()
    {
        if (!moving || Level_Panel == null) return;
        var min = RectOffsets.Min(Level_Panel);
        if (MathF.Abs(min.X - targetOffset) <= 10f)
        {
            moving = false;
            RectOffsets.SetMax(Level_Panel, new Vector2(targetOffset + Scrolling_Value, 0));
        }
        RectOffsets.SetMin(Level_Panel, Vector2.Lerp(min, new Vector2(targetOffset, 0), Math.Clamp(Time.DeltaTime * 10f, 0f, 1f)));
    }
}

/// <summary>
/// A rectangle's edges as offsets from its anchors: the lower-left corner from the lower-left anchor, the
/// upper-right corner from the upper-right anchor. Setting one corner leaves the other where it is.
/// </summary>
public static class RectOffsets
{
    public static Vector2 Min(RectTransform r) => r.AnchoredPosition - r.SizeDelta * r.Pivot;
    public static Vector2 Max(RectTransform r) => r.AnchoredPosition + r.SizeDelta * (Vector2.One - r.Pivot);

    public static void SetMin(RectTransform r, Vector2 value)
    {
        var change = value - Min(r);
        r.SizeDelta -= change;
        r.AnchoredPosition += change * (Vector2.One - r.Pivot);
    }

    public static void SetMax(RectTransform r, Vector2 value)
    {
        var change = value - Max(r);
        r.SizeDelta += change;
        r.AnchoredPosition += change * r.Pivot;
    }
}
