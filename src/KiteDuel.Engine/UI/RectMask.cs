using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.UI;

/// <summary>
/// Clips the object's children to its own rectangle, in drawing and in touches: a scrolling strip shows only
/// what lies inside its window, and a part slid outside can't be pressed.
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform Rect => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no rect transform");

    internal override void AttachedAndAwake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}
