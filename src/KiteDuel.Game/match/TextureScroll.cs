using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Match;

/// <summary>Scrolls the texture of its renderer's material: the offset is a fixed direction times game time.</summary>
public abstract class TextureScroll : Behaviour
{
    protected abstract Vector2 OffsetAt(float gameTime);

    private Material? Material => GameObject.GetComponent<MeshRenderer>()?.Material;

    protected override void Start() => Apply();
    protected override void Update() => Apply();

    private void Apply()
    {
        if (Material is { } m) m.TextureOffset = OffsetAt(Time.Now);
    }
}

/// <summary>Scrolls its texture upwards: offset (0, game time × scrollSpeed).</summary>
public sealed class NewBehaviourScript : TextureScroll
{
    public float scrollSpeed = 0.01f;
    protected override Vector2 OffsetAt(float gameTime) => new(0, gameTime * scrollSpeed);
}

/// <summary>Scrolls its texture sideways: offset (game time × scrollSpeed, 0).</summary>
public sealed class ArrowOffSet : TextureScroll
{
    public float scrollSpeed = 0.5f;
    protected override Vector2 OffsetAt(float gameTime) => new(gameTime * scrollSpeed, 0);
}
