using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// A choice of a few options: a button that shows the chosen one and opens the list beneath it. The open list is
/// a card of its own for the keyboard (arrows, Enter, Escape closes it); a click beside it closes it too.
/// </summary>
public sealed class OptionDropdown : Behaviour
{
    public (string English, string Indonesian)[] Options = [];
    public Text? Caption;
    public GameObject? List;
    public Button[] Items = [];
    public Text[] ItemLabels = [];
    public GameObject[] Ticks = [];

    public int Value { get; private set; }
    public event Action<int>? ValueChanged;

    public string Chosen => Lauguage_script.Pick(World, Options[Value].English, Options[Value].Indonesian);

    protected override void OnEnable() => Refresh();

    public void Open()
    {
        if (List == null) return;
        Refresh();
        // The list's own focus starts on the chosen option; closing it gives the focus back to this button.
        if (List.GetComponent<FocusScope>() is { } scope) scope.DefaultFocus = Items[Value];
        List.SetActive(true);
    }

    public void Close() => List?.SetActive(false);

    public void Choose(int index)
    {
        if (index < 0 || index >= Options.Length) return;
        Value = index;
        Refresh();
        Close();
        ValueChanged?.Invoke(index);
    }

    private void Refresh()
    {
        if (Options.Length == 0) return;
        if (Caption != null) Caption.Content = Chosen;
        for (int i = 0; i < Items.Length; i++)
        {
            if (i < ItemLabels.Length) ItemLabels[i].Content = Lauguage_script.Pick(World, Options[i].English, Options[i].Indonesian);
            if (i < Ticks.Length) Ticks[i].SetActive(i == Value);
        }
    }

    private static readonly Color Field = new(8, 14, 34, 235);
    private static readonly Color ListCard = new(24, 36, 72, 250);
    private const float ItemHeight = 80;

    /// <summary>
    /// Builds the dropdown at <paramref name="at"/> on <paramref name="parent"/>, and its list on
    /// <paramref name="overlay"/> (a full-screen layer built after the rest, so the open list lies over it) at
    /// <paramref name="screenAt"/>, the same place in that layer's terms.
    /// </summary>
    public static OptionDropdown Build(GameObject parent, GameObject overlay, string name, Vector2 at, Vector2 screenAt, Vector2 size,
        (string English, string Indonesian)[] options)
    {
        var button = CreateButton(parent, name, Center, at, size, Field);
        var dropdown = button.GameObject.AddComponent<OptionDropdown>();
        dropdown.Options = options;
        dropdown.Caption = Label(button.GameObject, name + "_Label", "", 46, MiddleLeft, new(30, 0), new(size.X - 120, size.Y * 0.7f), TextAnchor.MiddleLeft);
        dropdown.Caption.Rect.Pivot = new(0, 0.5f);
        Picture(button.GameObject, name + "_Arrow", UiArt.Icon("down"), MiddleRight, new(-50, 0), new(size.Y * 0.5f, size.Y * 0.5f), Gold);
        button.Clicked += dropdown.Open;

        var list = Node(overlay, name + "_List", Center, Vector2.Zero, Vector2.Zero);
        ModalBackdrop(list, new Color(0, 0, 0, 1)).Back = dropdown.Close; // all but invisible; takes the click beside the list
        var outside = list.AddComponent<Button>();
        outside.Navigable = false;
        outside.Clicked += dropdown.Close;

        float height = options.Length * ItemHeight + 20;
        // Beneath the button, or above it where the screen ends too soon.
        float below = screenAt.Y - size.Y / 2 - height / 2 - 6;
        float y0 = below - height / 2 < -540 ? screenAt.Y + size.Y / 2 + height / 2 + 6 : below;
        var card = Panel(list, name + "_List_Card", Center, new(screenAt.X, y0), new(size.X, height), ListCard);
        var items = new Button[options.Length];
        var ticks = new GameObject[options.Length];
        var labels = new Text[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            int index = i;
            float y = height / 2 - 10 - ItemHeight / 2 - i * ItemHeight;
            items[i] = CreateButton(card.GameObject, $"{name}_Option_{i + 1}", Center, new(0, y), new(size.X - 20, ItemHeight - 8), Navy(), options[i].English, null,
                () => dropdown.Choose(index), 40);
            labels[i] = items[i].GameObject.Transform.Find($"{name}_Option_{i + 1}_TXT")!.GameObject.GetComponent<Text>()!;
            ticks[i] = Picture(items[i].GameObject, $"{name}_Option_{i + 1}_Tick", HomeScreenArt.TickBadge(true), MiddleRight, new(-44, 0), new(54, 54)).GameObject;
        }
        dropdown.Items = items;
        dropdown.Ticks = ticks;
        dropdown.ItemLabels = labels;
        dropdown.List = list;
        list.SetActive(false);
        return dropdown;
    }

    private static Color Navy() => HomeScreenScene.Navy;
}
