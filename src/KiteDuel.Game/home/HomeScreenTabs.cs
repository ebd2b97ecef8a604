using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Home;

/// <summary>
/// The row of tab buttons of a dialog and the page each one shows. Tabs are numbered from 1 in the order they
/// were added; the chosen one is lit and its page shown, the others dimmed and hidden.
/// </summary>
public sealed class SettingsTabs
{
    private readonly List<(Button Tab, Page Page)> _tabs = new();

    public readonly record struct Page(GameObject Content, Image Face);

    public int Count => _tabs.Count;
    public int Chosen { get; private set; } = 1;

    public Color ChosenColor { get; init; } = new(255, 153, 51);
    public Color OtherColor { get; init; } = new(52, 73, 120);

    public void Add(Button tab, GameObject content) =>
        _tabs.Add((tab, new Page(content, tab.GetComponent<Image>()!)));

    public GameObject Content(int tab) => _tabs[tab - 1].Page.Content;

    public void Select(int tab)
    {
        if (tab < 1 || tab > _tabs.Count) return;
        Chosen = tab;
        for (int i = 0; i < _tabs.Count; i++)
        {
            bool on = i + 1 == tab;
            _tabs[i].Page.Content.SetActive(on);
            _tabs[i].Page.Face.Color = on ? ChosenColor : OtherColor;
            _tabs[i].Tab.Transform.LocalScale = new System.Numerics.Vector3(on ? 1.06f : 1f);
        }
    }
}
