using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>A big pulsing arrow at each edge of the screen that says where the rival's kite comes from (both hidden).</summary>
public static class RivalArrows
{
    /// <summary>Element 0 the left arrow, element 1 the right.</summary>
    public static GameObject?[] Build(GameObject hud)
    {
        GameObject Arrow(string name, System.Numerics.Vector2 anchor, float x, string icon)
        {
            var holder = Node(hud, name, anchor, new(x, 20), new(220, 240));
            Picture(holder, name + "_Icon", UiArt.Icon(icon), Center, new(0, 20), new(170, 170), Gold);
            var caption = Label(holder, name + "_TXT", "RIVAL", 40, Center, new(0, -90), new(220, 56), TextAnchor.MiddleCenter, Gold);
            Lauguage_script.Attach(caption, "RIVAL", "LAWAN");
            holder.AddComponent<ShineEffect>();
            holder.SetActive(false);
            return holder;
        }
        // Clear of the tap speeds on the left and of DHIL and the roll pad on the right.
        return [Arrow("AI_Hint_Arrow_Left", MiddleLeft, 440, "left"), Arrow("AI_Hint_Arrow_Right", MiddleRight, -640, "right")];
    }
}
