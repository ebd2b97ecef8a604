using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Online;

/// <summary>
/// The waiting opponent's picture while the search runs: it flicks through the faces of the other collection
/// (the opponent will fly the other set), a new face every <see cref="Seconds"/> of real time.
/// </summary>
public sealed class SearchingAvatar : Behaviour
{
    public const float Seconds = 0.25f;

    public Image? Face;
    private Texture[] _faces = [];
    private int _shown;
    private double _next;

    /// <summary>The face on the card now (1-based), for tests.</summary>
    public int Shown => _shown + 1;

    protected override void OnEnable()
    {
        int set = World.Store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;
        _faces = AvatarArt.Avatars(3 - set);
        _shown = 0;
        _next = World.Time.RealTimeSinceStartup + Seconds;
        Show();
    }

    protected override void Update()
    {
        if (_faces.Length == 0 || World.Time.RealTimeSinceStartup < _next) return;
        _next = World.Time.RealTimeSinceStartup + Seconds;
        _shown = (_shown + 1) % _faces.Length;
        Show();
    }

    private void Show()
    {
        if (Face != null && _faces.Length > 0) Face.Texture = _faces[_shown];
    }
}
