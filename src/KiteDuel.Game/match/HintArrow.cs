using System.Collections;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Match;

/// <summary>
/// The arrows at the screen's edges that say from which side the rival flies: element 0 for side 0, element 1
/// for any other side. One shows for five seconds; a later call shows its own, and each call hides both when
/// its own five seconds end.
/// </summary>
public static class HintArrow
{
    public const float Seconds = 5f;

    public static void Show(Behaviour owner, GameObject?[] arrows, int side)
    {
        Hide(arrows);
        int i = side != 0 ? 1 : 0;
        if (i < arrows.Length) arrows[i]?.SetActive(true);
        owner.StartRoutine(HideLater(arrows));
    }

    private static IEnumerator HideLater(GameObject?[] arrows)
    {
        yield return new WaitSeconds(Seconds);
        Hide(arrows);
    }

    private static void Hide(GameObject?[] arrows)
    {
        foreach (var a in arrows) a?.SetActive(false);
    }
}
