using KiteDuel.Engine.Core;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Services;

/// <summary>A button that shows a short toast.</summary>
public class ToastExample : Behaviour
{
    public const string Message = "This is a Toast";

    public void Toast() => Toasts.Show(World, Message);
}
