using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Tests.Language;

/// <summary>
/// Indonesian runs longer than English: every label of every scene must hold both of its texts inside its box (and on its panel)
/// at 1280x720, 1024x768, 800x600 and 21:9 (2560x1080), laid out as the window lays it out with the game's
/// font. Labels that shrink to fit may do so only down to a size still easy to read at 1280x720, and every
/// label stands out from what lies behind it.
/// </summary>
public class LanguageFitTests
{
    /// <summary>The smallest text a player should have to read, in pixels of a 1280x720 window.</summary>
    private const float SmallestPixels = 14f;
    /// <summary>However small the window, no text is drawn smaller than this many of its pixels.</summary>
    private const float SmallestPixelsAnyWindow = 11f;

    /// <summary>
    /// The smallest text size in canvas pixels on a window: 14 px at 720 high and as many more or fewer as the
    /// window is taller or shorter, but never under <see cref="SmallestPixelsAnyWindow"/>.
    /// </summary>
    internal static float SmallestCanvasSize(int width, int height) =>
        MathF.Max(SmallestPixelsAnyWindow, SmallestPixels * height / 720f) / KiteDuel.Engine.Rendering.CanvasMapping.For(width, height).Scale;
    private const float CanvasToWindow = 720f / Canvas.ReferenceHeight;
    /// <summary>Contrast a text needs against what lies behind it; large bold text (at least 24 px at 1280x720) 3:1.</summary>
    private const double NeededContrast = 4.5, NeededContrastLarge = 3.0, LargePixels = 24;

    /// <summary>The window sizes a player is likely to have, by the canvas each lays out on.</summary>
    private static readonly (int Width, int Height)[] Windows = [(1280, 720), (1024, 768), (800, 600), (2560, 1080)];

    public static TheoryData<string> RegisteredScenes()
    {
        var names = new TheoryData<string>();
        foreach (var name in NewWorld().Scenes.Names.Order()) names.Add(name);
        return names;
    }

    public static TheoryData<string, int, int> ScenesAtSizes()
    {
        var cases = new TheoryData<string, int, int>();
        foreach (var name in NewWorld().Scenes.Names.Order())
            foreach (var (w, h) in Windows) cases.Add(name, w, h);
        return cases;
    }

    public static TheoryData<string, int, int, int> ScenesAtSizesAndScales()
    {
        var cases = new TheoryData<string, int, int, int>();
        foreach (var name in NewWorld().Scenes.Names.Order())
            foreach (var (w, h) in Windows)
                foreach (int percent in new[] { 125, 150 }) cases.Add(name, w, h, percent);
        return cases;
    }

    /// <summary>Texts that code writes onto a label, with the longest values they take, by the label's name.</summary>
    private static readonly Dictionary<string, Func<World, IEnumerable<string>>> Composed = new()
    {
        ["Kite_Life_TXT"] = w => [GameTexts.Lives(w, 3)],
        ["End_Duel_TXT"] = w => [GameTexts.DuelDecided(w, new(30, 29, false)), GameTexts.DuelDecided(w, new(30, 29, true))],
        ["Online_Duel_TXT"] = w => [GameTexts.DuelDecided(w, new(70, 69.5f, false, RivalTaps: true)), GameTexts.DuelDecided(w, new(70, 69.5f, true, RivalTaps: true))],
        ["Cut_Banner_Duel_TXT"] = w => [GameTexts.DuelSpeeds(w, new(70, 69.5f, true, RivalTaps: true))],
        ["Respawning_info_TXT"] = w => [GameTexts.ReFlyingIn(w, 4)],
        ["End_Title_TXT"] = w => [GameTexts.EndTitle(w, true, true), GameTexts.EndTitle(w, true, false), GameTexts.EndTitle(w, false, false)],
        ["Reward_TXT"] = w => [GameTexts.RewardKite(w, 15)],
        ["Sponsor_Tag_TXT"] = w => [GameTexts.SponsorTag(w, true), GameTexts.SponsorTag(w, false)],
        ["Sponsor_Status_TXT"] = w => [GameTexts.SponsorCounting(w, true, 6), GameTexts.SponsorCounting(w, false, 5),
            GameTexts.SponsorDone(w, true), GameTexts.SponsorDone(w, false)],
        ["Sponsor_Skip_BT_TXT"] = w => [GameTexts.SponsorSkip(w, 3), GameTexts.SponsorSkip(w, 0)],
        ["Sponsor_Title_TXT"] = w => SponsorCards.All.Select(c => Lauguage_script.Pick(w, c.Title, c.TitleIndonesian)),
        ["Sponsor_Body_TXT"] = w => SponsorCards.All.Select(c => Lauguage_script.Pick(w, c.Body, c.BodyIndonesian)),
        ["Sponsor_Name_TXT"] = w => SponsorCards.All.Select(c => GameTexts.SponsorBy(w, c.Sponsor)),
        ["Progress_TXT"] = w => [GameTexts.PleaseWait(w)],
    };

    [Theory, MemberData(nameof(ScenesAtSizes))]
    public void Every_label_holds_its_English_and_Indonesian_text(string scene, int width, int height)
    {
        var measurer = FontFileMeasurer.ForGameFont();
        Assert.True(measurer != null, "the game's font is missing: install fonts-dejavu-core");
        var world = NewWorld(width, height);
        float smallest = SmallestCanvasSize(width, height);
        world.Store.SetInt("SELECTED_LAUNGUAGE", 1);
        world.Store.SetInt("MODE_SELECT", 2);
        world.Store.SetInt("LVL_NO", 15); // the longest level texts
        world.Scenes.LoadNow(scene);
        for (int i = 0; i < 5; i++) world.Frame(1 / 60.0);

        var faults = new List<string>();
        int checkedLabels = 0;
        foreach (var label in Labels(world))
        {
            var texts = new List<(string Language, string Text)>();
            if (label.GameObject.GetComponent<Lauguage_script>() is { } both)
                texts.AddRange([("English", both.Str_English), ("Indonesian", both.Str_Indonesian)]);
            foreach (var (language, value) in new[] { ("English", 0), ("Indonesian", 1) })
            {
                world.Store.SetInt("SELECTED_LAUNGUAGE", value);
                if (label.GameObject.GetComponent<TEXT_Update_LBL>() != null && TEXT_Update_LBL.Compose(world, label.GameObject.Name) is { } status)
                    texts.Add((language, status));
                if (Composed.TryGetValue(label.GameObject.Name, out var make))
                    texts.AddRange(make(world).Select(t => (language, t)));
            }
            // A label only code writes (a key cap, a read-out) is checked with what it shows now.
            if (texts.Count == 0 && label.GameObject.ActiveInHierarchy && label.Content.Any(char.IsLetterOrDigit))
                texts.Add(("shown", label.Content));
            if (texts.Count > 0) checkedLabels++;
            foreach (var (language, text) in texts)
                if (Fault(label, text, measurer!, smallest) is { } why) faults.Add($"{Path(label.GameObject)} ({language}) \"{text}\": {why}");
        }
        Assert.True(checkedLabels > 0, $"scene {scene} has no bilingual labels");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// UI SCALE enlarges the interface only where it has room: at each window size, no picture that was on the
    /// window leaves it, and no two pictures that were clear of each other meet. A dialog lies over the screen by
    /// design, and a marker that follows the 3D scene floats over the read-outs, so neither counts.
    /// </summary>
    [Theory, MemberData(nameof(ScenesAtSizesAndScales))]
    public void At_every_ui_scale_everything_stays_on_the_window_and_clear_of_its_neighbours(string scene, int width, int height, int percent)
    {
        var world = NewWorld(width, height);
        world.Store.SetInt("MODE_SELECT", 2);
        world.Scenes.LoadNow(scene);
        for (int i = 0; i < 5; i++) world.Frame(1 / 60.0);
        var ui = world.Service<UiSystem>()!;
        var pictures = Pictures(world, ui.Size);
        var built = pictures.Select(p => p.Image.Rect.WorldRect).ToArray();
        ui.Zoom = percent / 100f;
        ui.ApplyZoom(); // the same frame: only the zoom differs
        var grown = pictures.Select(p => p.Image.Rect.WorldRect).ToArray();

        var faults = new List<string>();
        bool On(Rect r, float slack) => r.X >= -slack && r.Y >= -slack && r.X + r.Width <= ui.Size.X + slack && r.Y + r.Height <= ui.Size.Y + slack;
        for (int i = 0; i < pictures.Count; i++)
            if (On(built[i], 0.5f) && !On(grown[i], 1f)) faults.Add($"{Path(pictures[i].Image.GameObject)} leaves the window: {grown[i]}");
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
            {
                if (pictures[i].Layer != pictures[j].Layer || Within(pictures[i].Image.Transform, pictures[j].Image.Transform)
                    || Within(pictures[j].Image.Transform, pictures[i].Image.Transform)) continue;
                if (InterfaceZoom.Separation(built[i], built[j]) > 0.5f && InterfaceZoom.Separation(grown[i], grown[j]) < -0.5f)
                    faults.Add($"{Path(pictures[i].Image.GameObject)} runs into {Path(pictures[j].Image.GameObject)}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The shown pictures that are not the whole window's backdrop, each with the layer it lies in (a dialog, an overlay or the screens).</summary>
    private static List<(Image Image, GameObject? Layer)> Pictures(World world, System.Numerics.Vector2 canvas)
    {
        var ui = world.Service<UiSystem>()!;
        var shown = new List<(Graphic, RectMask?)>();
        ui.Flatten(shown);
        var list = new List<(Image, GameObject?)>();
        foreach (var (g, mask) in shown)
        {
            if (g is not Image image || mask != null || image.Color.A == 0) continue;
            var r = image.Rect.WorldRect;
            if (r.Width <= 0.5f || r.Height <= 0.5f || r.Width >= canvas.X - 1 && r.Height >= canvas.Y - 1) continue;
            GameObject? layer = null;
            bool floating = false;
            for (var t = image.Transform; t != null; t = t.Parent)
            {
                floating |= t.GameObject.GetComponent<RectTransform>() is { Floating: true };
                if (layer == null && (t.GameObject.GetComponent<FocusScope>() is { Modal: true } || t.Parent == null && t.GameObject.GetComponent<Canvas>() is { SortOrder: >= Canvas.OverlayOrder }))
                    layer = t.GameObject;
            }
            if (!floating) list.Add((image, layer));
        }
        return list;
    }

    private static bool Within(Transform inner, Transform outer)
    {
        for (var t = inner; t != null; t = t.Parent) if (t == outer) return true;
        return false;
    }

    /// <summary>
    /// Why <paramref name="text"/> does not fit the label's box, or null when it does. The label is laid out at
    /// the size it was built with: a page shrunk to nothing while hidden, or a tab grown while chosen, scales
    /// box and text together, so their scales are set aside for the check.
    /// </summary>
    internal static string? Fault(Text label, string text, ITextMeasurer measurer, float smallest = SmallestPixels / CanvasToWindow)
    {
        var scaled = new List<(Transform Transform, System.Numerics.Vector3 Scale)>();
        for (var t = label.Transform; t != null; t = t.Parent)
            if (t.LocalScale != System.Numerics.Vector3.One) { scaled.Add((t, t.LocalScale)); t.LocalScale = System.Numerics.Vector3.One; }
        var saved = label.Content;
        label.Content = text;
        var box = label.Rect.WorldRect;
        var runs = TextLayout.Layout(label, box, measurer);
        // A caption stays on its button, too: a button narrowed after it was made must take its caption along.
        var button = label.GameObject.GetComponentInParent<Button>()?.Rect.WorldRect;
        // ...and a text stays on the framed panel it is drawn on: its box may reach past the panel's edge.
        Rect? card = null;
        for (var t = label.Transform.Parent; t != null && card == null; t = t.Parent)
            if (t.GameObject.GetComponent<Image>() is { Color.A: > 0, SliceBorder: > 0 } panel) card = panel.Rect.WorldRect;
        label.Content = saved;
        foreach (var (t, scale) in scaled) t.LocalScale = scale;
        const float slack = 1f;
        foreach (var run in runs)
        {
            if (run.Text.Trim().Length == 0) continue;
            float width = measurer.Measure(run.Text, run.Size).X;
            float left = run.TopLeft.X, right = left + width, top = run.TopLeft.Y, bottom = top - run.Size;
            if (left < box.X - slack || right > box.X + box.Width + slack || bottom < box.Y - slack || top > box.Y + box.Height + slack)
                return $"\"{run.Text}\" at {run.Size:0.#} px runs out of its {box.Width:0}x{box.Height:0} box";
            if (button is { } b && (left < b.X - slack || right > b.X + b.Width + slack))
                return $"\"{run.Text}\" at {run.Size:0.#} px runs out of its {b.Width:0} px wide button";
            if (card is { } c && (left < c.X - slack || right > c.X + c.Width + slack || bottom < c.Y - slack || top > c.Y + c.Height + slack))
                return $"\"{run.Text}\" at {run.Size:0.#} px runs out of the {c.Width:0}x{c.Height:0} panel it is drawn on";
            if (run.Size < smallest - 0.01f)
                return $"\"{run.Text}\" is {run.Size:0.#} canvas px (at least {smallest:0.#} for this window)";
        }
        return null;
    }

    /// <summary>
    /// Every label with something to read stands out from the panel or picture behind it. A label over the open
    /// 3D scene reads by its dark drop shadow, which it must have.
    /// </summary>
    [Theory, MemberData(nameof(RegisteredScenes))]
    public void Every_label_reads_against_what_lies_behind_it(string scene)
    {
        var world = NewWorld();
        world.Store.SetInt("MODE_SELECT", 2);
        world.Scenes.LoadNow(scene);
        for (int i = 0; i < 5; i++) world.Frame(1 / 60.0);
        var faults = new List<string>();
        foreach (var label in Labels(world))
        {
            if (!label.Content.Any(char.IsLetterOrDigit) || label.Color.A == 0) continue;
            var (ratio, share, behind) = WithUnitScales(label, () => Readability.Against(label));
            if (share > 0.5f)
            {
                if (label.Outline == null) faults.Add($"{Path(label.GameObject)} \"{label.Content}\": over the scene without a shadow");
                continue;
            }
            double need = label.FontSize * CanvasToWindow >= LargePixels ? NeededContrastLarge : NeededContrast;
            if (ratio < need)
                faults.Add($"{Path(label.GameObject)} \"{label.Content}\": {ratio:0.0}:1 against {behind} (needs {need}:1)");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every scene at every window size in both languages, at 100% and at the largest UI SCALE (what holds at 150% holds at 125%).</summary>
    public static TheoryData<string, int, int, int, int> ScenesAtSizesInBothLanguages()
    {
        var cases = new TheoryData<string, int, int, int, int>();
        foreach (var name in NewWorld().Scenes.Names.Order())
            foreach (var (w, h) in Windows)
                foreach (var language in new[] { 0, 1 })
                    foreach (int percent in new[] { 100, 150 }) cases.Add(name, w, h, language, percent);
        return cases;
    }

    /// <summary>
    /// Nothing a screen or a dialog shows lies over another of its texts or buttons: each screen canvas as it
    /// stands and each dialog opened alone, laid out in the window's canvas in that language and UI SCALE.
    /// </summary>
    [Theory, MemberData(nameof(ScenesAtSizesInBothLanguages))]
    public void No_text_or_button_covers_another_of_its_card(string scene, int width, int height, int language, int percent)
    {
        var measurer = FontFileMeasurer.ForGameFont();
        Assert.True(measurer != null, "the game's font is missing: install fonts-dejavu-core");
        var world = NewWorld(width, height);
        world.Service<UiSystem>()!.Zoom = percent / 100f;
        world.Store.SetInt("SELECTED_LAUNGUAGE", language);
        // Each scene as the game enters it: an offline room in quick play, a match screen in the levels.
        bool room = scene == SceneNames.OfflineRoom;
        world.Store.SetInt("MODE_SELECT", room ? 1 : 2);
        world.Store.SetInt("OFFLINE_ROOM_JOIN", room ? 1 : 0);
        world.Scenes.LoadNow(scene);
        // Without a room the online match goes home at once; kept here to look at its cards.
        foreach (var match in world.FindBehaviours<KiteDuel.Game.Match.OnlineMatch>()) match.Enabled = false;
        for (int i = 0; i < 5; i++) world.Frame(1 / 60.0);
        var ui = world.Service<UiSystem>()!;
        var canvases = world.AllObjects().Where(o => o.Transform.Parent == null && o.GetComponent<Canvas>() != null).ToList();
        var dialogs = world.AllObjects().Select(o => o.GetComponent<FocusScope>()).OfType<FocusScope>()
            .Where(s => s.Modal && !s.GameObject.IsDestroyed).Select(s => s.GameObject).ToList();
        var faults = new List<string>();
        // The screen as the scene opens: every canvas shown at once (the match's read-outs, controls and banners).
        var together = canvases.Where(c => c.ActiveInHierarchy && c.GetComponent<Canvas>()!.SortOrder < Canvas.OverlayOrder)
            .SelectMany(c => DrawnBoxes.Shown(c, measurer!)).ToList();
        faults.AddRange(DrawnBoxes.Overlaps(together).Select(f => $"screen: {f}"));
        foreach (var root in canvases.Concat(dialogs))
        {
            var hidden = dialogs.Where(d => d != root && d.ActiveSelf).ToList();
            foreach (var other in hidden) other.SetActive(false);
            var shown = new List<GameObject>();
            for (var t = root.Transform; t != null; t = t.Parent)
                if (!t.GameObject.ActiveSelf) { shown.Add(t.GameObject); t.GameObject.SetActive(true); }
            for (int i = 0; i < 20; i++) world.Frame(1 / 60.0); // past a card's opening animation
            // The settings dialog shows one page at a time: each tab in turn.
            var tabs = root.Name == "Setting_Dialog_Obj" ? world.FindBehaviours<HomeScreen>().FirstOrDefault()?.Settings_Tabs : null;
            for (int page = 1; root.ActiveInHierarchy && page <= (tabs?.Count ?? 1); page++)
            {
                tabs?.Select(page);
                faults.AddRange(DrawnBoxes.Overlaps(DrawnBoxes.Shown(root, measurer!)).Select(f => $"{root.Name}: {f}"));
            }
            tabs?.Select(1);
            foreach (var go in shown) go.SetActive(false);
            foreach (var other in hidden) other.SetActive(true);
            world.Frame(1 / 60.0);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>Runs <paramref name="read"/> with the label and its parents at their built size (a hidden page is shrunk to nothing).</summary>
    private static T WithUnitScales<T>(Text label, Func<T> read)
    {
        var scaled = new List<(Transform Transform, System.Numerics.Vector3 Scale)>();
        for (var t = label.Transform; t != null; t = t.Parent)
            if (t.LocalScale != System.Numerics.Vector3.One) { scaled.Add((t, t.LocalScale)); t.LocalScale = System.Numerics.Vector3.One; }
        try { return read(); }
        finally { foreach (var (t, scale) in scaled) t.LocalScale = scale; }
    }

    private static IEnumerable<Text> Labels(World world)
    {
        foreach (var go in world.AllObjects().ToList())
            if (!go.IsDestroyed && go.GetComponent<Text>() is { } t) yield return t;
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static World NewWorld(int width = 1280, int height = 720)
    {
        var world = new World(1, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        KiteDuelGame.AttachDevices(world, hasWindow: false);
        // The canvas a window of that size lays the scenes out on (taller at 4:3, wider at 21:9).
        world.Service<UiSystem>()!.Size = KiteDuel.Engine.Rendering.CanvasMapping.For(width, height).CanvasSize;
        return world;
    }
}
