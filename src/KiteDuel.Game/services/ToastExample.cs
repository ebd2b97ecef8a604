/*
 * Passes an English and an Indonesian wording to the language helper on each call and shows the
 * one it returns.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Services;

/// <summary>A button that shows a short toast.</summary>
public class ToastExample : Behaviour
{
    public const string Message = "This is a Toast";
    public const string MessageIndonesian = "Ini sebuah Toast";

    public void Toast() => Toasts.Show(World, Lauguage_script.Pick(World, Message, MessageIndonesian));
}
