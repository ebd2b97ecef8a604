using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Home;

/// <summary>On the settings dialog: whichever way it is left, the name typed in it is kept.</summary>
public sealed class SettingsNameKeeper : Behaviour
{
    public HomeScreen? Home;

    protected override void OnDisable() => Home?.KeepSettingsName();
}
