using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The layout editor's controls as a whole: it remembers the layout they were built with (the defaults, saved
/// once as "DhilXDefault" and so on), puts every control back there on reset, and copies the edited places and
/// sizes onto the controls that are used in play (<see cref="Gameplay_allBt"/>, parallel to <see cref="allBt"/>).
/// </summary>
public sealed class AllButtons : Behaviour, IControlLayout
{

    /// <summary>The editable controls.</summary>
    public List<ItemDrag> allBt = new();
    /// <summary>The controls used in play, by the same index; an entry may be missing (null) where play has no such control.</summary>
    public List<RectTransform?> Gameplay_allBt = new();

    public static SavedKey<float> KeyXDefault(ItemDrag c) => SavedKeys.ControlXDefault(c.btId.ToString());
    public static SavedKey<float> KeyYDefault(ItemDrag c) => SavedKeys.ControlYDefault(c.btId.ToString());
    public static SavedKey<float> KeySDefault(ItemDrag c) => SavedKeys.ControlSDefault(c.btId.ToString());

    /// <summary>
    /// The defaults are written here, when the editor is made, rather than when it first shows: a play area that
    /// switches the editor on and straight off again never runs its start step, and a reset after that would
    /// otherwise find no defaults and put every control at (0, 0) for good.
    /// </summary>
    protected override void Awake()
    {
        World.ClaimSingle(this); // the scene's first editor answers for controls that stand alone
        RecordDefaults();
        CheckGameplayBT_POSITION();
    }

    protected override void Start() => CheckGameplayBT_POSITION();

    protected override void OnDestroy() => World.ReleaseSingle(this);

    /// <summary>At the first start of the editor ever, the built layout becomes the saved defaults; later starts keep them.</summary>
    public void RecordDefaults()
    {
        var store = World.Store;
        if (store.Get(SavedKeys.FirstTimeButton) != 0) return;
        store.Set(SavedKeys.FirstTimeButton, 100);
        foreach (var c in allBt)
        {
            store.Set(KeyXDefault(c), c.BuiltPosition.X);
            store.Set(KeyYDefault(c), c.BuiltPosition.Y);
            store.Set(KeySDefault(c), c.BuiltScale);
        }
    }

    /// <summary>Gives the controls used in play the places and sizes of the editor's controls.</summary>
    public void CheckGameplayBT_POSITION()
    {
        int n = Math.Min(allBt.Count, Gameplay_allBt.Count);
        for (int i = 0; i < n; i++)
        {
            var target = Gameplay_allBt[i];
            var source = allBt[i];
            if (target == null || target.IsDestroyed || source.IsDestroyed) continue;
            target.Transform.LocalScale = source.Transform.LocalScale;
            ItemDrag.MoveTo(target, source.Rect.PivotPosition);
        }
    }

    /// <summary>
    /// Every control back to its saved default place and size, saved as its current place. A control with no
    /// saved default (one added to the game after the defaults were written) goes back to where it was built.
    /// </summary>
    public void ResetPosition()
    {
        var store = World.Store;
        foreach (var c in allBt)
        {
            float x = Default(store, KeyXDefault(c), c.BuiltPosition.X);
            float y = Default(store, KeyYDefault(c), c.BuiltPosition.Y);
            c.SetScale(Default(store, KeySDefault(c), c.BuiltScale));
            c.Rect.AnchoredPosition = new(x, y);
            c.Save();
        }
        CheckGameplayBT_POSITION();
    }

    void IControlLayout.ResetToDefaults() => ResetPosition();

    private static float Default(KiteDuel.Engine.Storage.KeyValueStore store, SavedKey<float> key, float built)
    {
        if (!store.Has(key)) return built;
        float v = store.Get(key);
        return float.IsFinite(v) ? v : built;
    }
}
