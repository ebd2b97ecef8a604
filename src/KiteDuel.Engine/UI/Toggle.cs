using System.Numerics;

namespace KiteDuel.Engine.UI;

/// <summary>
/// An on/off switch: a click (a press and a release inside it) flips it. Its on graphic is shown while it is
/// on and its off graphic while it is off. <see cref="ValueChanged"/> fires on every change, from a finger or
/// from <see cref="SetIsOn"/>; <see cref="SetIsOnWithoutNotify"/> changes it quietly.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    public Graphic? OnGraphic { get; set; }
    public Graphic? OffGraphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value);
    }

    public void SetIsOn(bool on)
    {
        if (_isOn == on) { UpdateVisuals(); return; }
        _isOn = on;
        UpdateVisuals();
        ValueChanged?.Invoke(on);
    }

    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
        UpdateVisuals();
    }

    /// <summary>Flips the switch as a player would; false when it is hidden or not interactable.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        SetIsOn(!_isOn);
        return true;
    }

    protected override void OnPointerUp(Vector2 p, bool inside)
    {
        if (inside) Click();
    }

    private void UpdateVisuals()
    {
        OnGraphic?.GameObject.SetActive(_isOn);
        OffGraphic?.GameObject.SetActive(!_isOn);
    }
}
