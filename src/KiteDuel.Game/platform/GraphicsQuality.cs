using System.Diagnostics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Platform;

/// <summary>What the player picks in the display tab.</summary>
public enum QualitySetting { High = 0, Medium = 1, Low = 2, Auto = 3 }

/// <summary>What is drawn: lower levels draw the scene at fewer pixels and leave out some of the scenery's life.</summary>
public enum QualityLevel { Low = 0, Medium = 1, High = 2 }

/// <summary>
/// The graphics quality for the whole run. HIGH draws everything; MEDIUM leaves out a third of the clouds and the
/// lanterns, plane and pennants, and samples one mipmap level of the scene's textures instead of blending two; LOW also draws the scene at about 640x360, each of its pixels doubled or more (the interface
/// stays sharp), with a plain far city and a third of the clouds. AUTO starts at HIGH and steps down a level when play stays under 50 frames a
/// second (a toast says so; choosing a level in the display tab sets it back). Saved with the display settings.
/// </summary>
public sealed class GraphicsQuality : Behaviour
{
    public const QualitySetting DefaultSetting = QualitySetting.Auto;

    /// <summary>
    /// AUTO measures frames only in a run played in real time; driven, headless and measuring runs keep the level
    /// they start with, so what they see does not depend on how busy the machine is.
    /// </summary>
    private bool _watchFrameRate;

    private readonly AutoQualityWatch _watch = new();
    private double _lastFrame = double.NaN;

    /// <summary>Real seconds from any fixed start: the frame durations AUTO judges (tests hand in their own clock).</summary>
    internal Func<double> RealSeconds = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public QualitySetting Setting { get; private set; } = DefaultSetting;
    public QualityLevel Level { get; private set; } = QualityLevel.High;

    public static GraphicsQuality Create(World world)
    {
        var go = world.CreateObject("GraphicsQuality", world.Persistent);
        world.DontDestroyOnLoad(go);
        return go.AddComponent<GraphicsQuality>();
    }

    /// <summary>The level drawn in this world (HIGH where the game's quality object is absent, as in small test worlds).</summary>
    public static QualityLevel Current(World world) =>
        world.Single<GraphicsQuality>() is { } q ? q.Level : QualityLevel.High;

    /// <summary>The saved choice; a missing or damaged one is the default.</summary>
    public static QualitySetting Saved(KeyValueStore store)
    {
        int v = store.Get(SavedKeys.DISPLAY_QUALITY);
        return store.Has(SavedKeys.DISPLAY_QUALITY) && Enum.IsDefined((QualitySetting)v) ? (QualitySetting)v : DefaultSetting;
    }

    /// <summary>
    /// The share of the window's width the scene is drawn at. Only LOW draws fewer pixels (on a software renderer,
    /// scaling the picture up costs about as much as three quarters of the pixels save): a picture about
    /// <see cref="LowRows"/> rows high, each of its pixels a whole number of window pixels across, so a larger
    /// window costs no more to draw the scene into and still looks evenly blocky.
    /// </summary>
    public static float SceneScale(QualityLevel level, int windowHeight = 720) =>
        level == QualityLevel.Low ? 1f / Math.Clamp((int)MathF.Round(windowHeight / (float)LowRows), 2, (int)(1 / ISceneQuality.MinScale)) : 1f;

    public const int LowRows = 360;

    private static QualityLevel StartLevel(QualitySetting s) => s switch
    {
        QualitySetting.Medium => QualityLevel.Medium,
        QualitySetting.Low => QualityLevel.Low,
        _ => QualityLevel.High,
    };

    public static string Label(QualitySetting s) => s.ToString().ToUpperInvariant();
    public static string Label(QualityLevel l) => l.ToString().ToUpperInvariant();

    /// <summary>A setting's name in Indonesian, for its button and the notes that name it.</summary>
    public static string Indonesian(QualitySetting s) => s switch
    {
        QualitySetting.High => "TINGGI",
        QualitySetting.Medium => "SEDANG",
        QualitySetting.Low => "RENDAH",
        _ => "OTOMATIS",
    };

    /// <summary>A level's name in the player's language.</summary>
    public static string Label(World w, QualityLevel l) => Lauguage_script.Pick(w, Label(l), Indonesian(l switch
    {
        QualityLevel.Low => QualitySetting.Low,
        QualityLevel.Medium => QualitySetting.Medium,
        _ => QualitySetting.High,
    }));

    protected override void Awake()
    {
        if (!World.ClaimSingle(this)) { Destroy(GameObject); return; }
        var settings = GameSettings.Of(World);
        _watchFrameRate = settings.WatchFrameRate;
        Setting = settings.Quality;
        Level = StartLevel(Setting);
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    /// <summary>The player's choice: saved, and drawn from the next frame; AUTO starts again from HIGH.</summary>
    public void Choose(QualitySetting setting)
    {
        Setting = setting;
        World.Store.Set(SavedKeys.DISPLAY_QUALITY, (int)setting);
        Level = StartLevel(setting);
        _watch.Reset();
    }

    protected override void Update()
    {
        if (World.Service<IRenderer>() is ISceneQuality r)
        {
            float scale = SceneScale(Level, r is IWindowSettings window ? window.WindowSize.Height : 720);
            if (r.SceneScale != scale) r.SceneScale = scale;
            r.BlendMipmaps = Level == QualityLevel.High;
        }
        double now = RealSeconds();
        double seconds = double.IsNaN(_lastFrame) ? 0 : now - _lastFrame;
        _lastFrame = now;
        if (Setting != QualitySetting.Auto || !_watchFrameRate || Level == QualityLevel.Low || !InPlay())
        {
            _watch.Reset();
            return;
        }
        if (!_watch.Add(seconds)) return;
        Level--;
        _watch.Reset();
        string name = Label(World, Level);
        Toasts.Show(World, Lauguage_script.Pick(World,
            $"Graphics set to {name} for smoother play (SETTINGS, DISPLAY to change it)",
            $"Grafis diatur ke {name} agar lebih lancar (PENGATURAN, TAMPILAN untuk mengubahnya)"));
    }

    /// <summary>A match is on screen and running (not paused, not between scenes).</summary>
    private bool InPlay() =>
        World.Scenes.Active?.Name is SceneNames.PlayArea or SceneNames.OfflineRoom or SceneNames.Online
        && !World.Paused && Time.TimeScale > 0;
}
