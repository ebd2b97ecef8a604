using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.UI;

/// <summary>
/// Marks a card, dialog or menu that keyboard and gamepad players work through focus: while it is shown its
/// buttons take the focus, the arrows or d-pad move it, Enter, Space or A press, and Escape or B run
/// <see cref="Back"/>. The topmost shown scope has the focus; the game beneath it hears none of those keys.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>What the back key does on this card (close it, resume); null leaves the back key alone here.</summary>
    public Action? Back { get; set; }

    /// <summary>The button focused when the card opens; otherwise the first one in reading order.</summary>
    public Selectable? DefaultFocus { get; set; }

    /// <summary>
    /// A dialog over a dim: while shown it is drawn, and takes touches, above every screen of every canvas
    /// below the overlays (<see cref="Canvas.OverlayOrder"/>), whatever canvas it sits on; dialogs shown later lie over
    /// earlier ones, but a dialog on an overlay canvas lies over every screen's dialog.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>The frame it was last shown in: the later of two dialogs lies on top.</summary>
    internal long ShownFrame { get; private set; }

    // The UI keeps a list of shown scopes, so a frame without any card costs nothing to check.
    internal override void ActivationChanged(bool active)
    {
        if (active) ShownFrame = World.Time.FrameCount;
        World.Service<UiSystem>()?.Focus.Track(this, active);
    }
    internal override void Destroyed() => World.Service<UiSystem>()?.Focus.Track(this, false);
}
