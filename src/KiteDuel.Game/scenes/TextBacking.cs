using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The dark pill a line of text sits on where the sky behind is pale: drawn only while the line has something to
/// say, so an emptied line leaves no bare pill behind.
/// </summary>
public sealed class TextBacking : Behaviour
{
    public Text? Line;
    private byte _alpha;
    private Image? _pill;

    /// <summary>Makes <paramref name="pill"/> the backing of <paramref name="line"/>.</summary>
    public static void Attach(Image pill, Text line)
    {
        var backing = pill.GameObject.AddComponent<TextBacking>();
        backing.Line = line;
        backing._pill = pill;
        backing._alpha = pill.Color.A;
        backing.LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (_pill == null || Line == null) return;
        bool saying = Line.Content.Any(char.IsLetterOrDigit);
        _pill.Color = _pill.Color.WithAlpha(saying ? _alpha : (byte)0);
    }
}
