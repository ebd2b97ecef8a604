using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Platform;

/// <summary>
/// The small "Please wait…" card shown while something slow happens (a sponsor card loading, a share being
/// prepared). It sits on its own top canvas, blocks touches while shown, and lives for the whole run.
/// </summary>
public sealed class ProgressDialog : Behaviour
{
    public const int CanvasOrder = 950;

    private GameObject _card = null!;
    private Text _label = null!;
    private Image _spinner = null!;

    /// <summary>Whether the card is on screen.</summary>
    public bool IsShown => _card.ActiveSelf;

    public string Message => _label.Content;

    /// <summary>Builds the dialog's canvas as a persistent object; it starts hidden.</summary>
    public static ProgressDialog Create(World world)
    {
        var canvas = Ui.CreateCanvas(world.Persistent, "Progress_Can", CanvasOrder);
        world.DontDestroyOnLoad(canvas);
        var dialog = canvas.AddComponent<ProgressDialog>();

        var card = Ui.Node(canvas, "Progress_Dialog", Ui.Center, default, default);
        card.GetComponent<RectTransform>()!.Stretch();
        var shade = card.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 110); // blocks touches to what lies beneath
        var panel = Ui.Panel(card, "Progress_Panel", Ui.Center, default, new(620, 170), new Color(18, 28, 58, 235));
        dialog._spinner = Ui.Picture(panel.GameObject, "Progress_Spinner", UiArt.Icon("kite"), Ui.MiddleLeft, new(70, 0), new(96, 96), Ui.Saffron);
        dialog._spinner.Rect.Pivot = Ui.Center;
        dialog._label = Ui.Label(panel.GameObject, "Progress_TXT", "", 50, Ui.MiddleLeft, new(150, 0), new(430, 110),
            TextAnchor.MiddleLeft, Ui.Cream);
        dialog._label.Rect.Pivot = Ui.MiddleLeft;
        dialog._card = card;
        card.SetActive(false);
        return dialog;
    }

    protected override void Awake()
    {
        if (!World.ClaimSingle(this)) { Destroy(GameObject); return; }
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    public void Show(string? message = null)
    {
        _label.Content = string.IsNullOrEmpty(message) ? GameTexts.PleaseWait(World) : message;
        _card.SetActive(true);
    }

    public void Hide() => _card.SetActive(false);

    /// <summary>Closes the dialog of this world, if there is one.</summary>
    public static void HideIn(World world)
    {
        if (world.Single<ProgressDialog>() is { } d) d.Hide();
    }

    protected override void Update()
    {
        // The little kite bobs in real time, so a paused game still shows it working.
        if (!IsShown) return;
        float t = (float)World.Time.RealTimeSinceStartup;
        _spinner.Rect.AnchoredPosition = new System.Numerics.Vector2(70, MathF.Sin(t * 5f) * 10f);
    }
}
