using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Match;

/// <summary>An emoji shown on a score line for a few seconds; a number outside the set shows nothing and is logged.</summary>
public static class EmojiFlash
{
    public const float Seconds = 3f;

    public static void Show(Behaviour owner, Image? picture, Texture[] emoji, int value, string where)
    {
        if (value < 0 || value >= emoji.Length)
        {
            owner.World.Log($"{where}: no emoji {value}");
            return;
        }
        if (picture != null) owner.StartRoutine(ShowFor(picture, emoji[value]));
    }

    private static IEnumerator ShowFor(Image picture, Texture emoji)
    {
        picture.GameObject.SetActive(true);
        picture.Texture = emoji;
        yield return new WaitSeconds(Seconds);
        picture.GameObject.SetActive(false);
    }
}
