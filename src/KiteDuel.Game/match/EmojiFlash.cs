using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Match;

/// <summary>
/// An emoji shown on a score line for a few seconds, optionally in place of something it covers (a row's flag);
/// a number outside the set shows nothing and is logged.
/// </summary>
public static class EmojiFlash
{
    public const float Seconds = 3f;

    public static void Show(Behaviour owner, Image? picture, Texture[] emoji, int value, string where, GameObject? covers = null)
    {
        if (value < 0 || value >= emoji.Length)
        {
            owner.World.Log($"{where}: no emoji {value}");
            return;
        }
        if (picture != null) owner.StartRoutine(ShowFor(picture, emoji[value], covers));
    }

    private static IEnumerator ShowFor(Image picture, Texture emoji, GameObject? covers)
    {
        picture.GameObject.SetActive(true);
        picture.Texture = emoji;
        covers?.SetActive(false);
        yield return new WaitSeconds(Seconds);
        picture.GameObject.SetActive(false);
        if (covers is { IsDestroyed: false }) covers.SetActive(true);
    }
}
