using KiteDuel.Engine.Core;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// Paints the shop's sixty pictures one per frame while the home screen runs (the active set first), so the
/// home screen does not wait for them at its start. Opening the shop paints whatever is still missing at once.
/// </summary>
public sealed class ShopPicturePainter : Behaviour
{
    public Kite_Buy_Select? Shop;

    private readonly Queue<Action> _jobs = new();
    private bool _planned;

    protected override void Update()
    {
        if (!PaintNext()) Enabled = false;
    }

    /// <summary>Paints every picture not painted yet; each fills its own slot, so they are painted side by side.</summary>
    public void PaintAll()
    {
        if (Shop == null) return;
        if (!_planned) Plan(Shop);
        var jobs = _jobs.ToArray();
        _jobs.Clear();
        Parallel.ForEach(jobs, job => job());
    }

    private bool PaintNext()
    {
        if (Shop == null) return false;
        if (!_planned) Plan(Shop);
        if (_jobs.Count == 0) return false;
        _jobs.Dequeue()();
        return true;
    }

    private void Plan(Kite_Buy_Select shop)
    {
        _planned = true;
        int first = World.Store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;
        foreach (int set in new[] { first, 3 - first })
        {
            var kites = set == 1 ? shop.Kite_Texture_Img_India : shop.Kite_Texture_Img_Pakistan;
            var reels = set == 1 ? shop.Reel_Texture_Img_India : shop.Reel_Texture_Img_China;
            for (int i = 0; i < kites.Length && i < Kite_Buy_Select.Items; i++)
            {
                int n = i;
                if (kites[n] == null) _jobs.Enqueue(() => kites[n] = ShopArt.Kite(set, n + 1));
            }
            for (int i = 0; i < reels.Length && i < Kite_Buy_Select.Items; i++)
            {
                int n = i;
                if (reels[n] == null) _jobs.Enqueue(() => reels[n] = ShopArt.Reel(set, n + 1));
            }
        }
    }
}

/// <summary>On the shop's canvas, ahead of the shop: the pictures are complete whenever the canvas is shown.</summary>
public sealed class ShopPicturesOnShow : Behaviour
{
    public ShopPicturePainter? Painter;

    protected override void OnEnable() => Painter?.PaintAll();
}
