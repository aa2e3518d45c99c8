using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The settings panel's own behaviour: its tabs (one page shown at a time), the options rows following every change
/// of the options table, and Esc (or the pause key): it cancels a key capture, else it leaves the panel as Back does.
/// </summary>
public class SettingsPanel : Component
{
    public readonly List<GameObject> pages = new();
    public readonly List<UiImage> tabs = new();
    public KeyRebinding? keys;
    /// <summary>What Back does (the main panel, or the pause menu).</summary>
    public Action? back;
    /// <summary>Rows that show an option of <see cref="GameSettings"/>; called when the table changes.</summary>
    public readonly List<Action> refreshers = new();
    /// <summary>A dialog opened over the panel (the consent question): while it shows, Esc leaves the panel alone.</summary>
    public GameObject? dialog_over;

    public static readonly Color TabOn = new(0.3f, 0.5f, 0.66f, 1f);
    public static readonly Color TabOff = new(0.14f, 0.2f, 0.26f, 0.95f);

    int _page;
    int _settingsVersion = -1;
    int _escapeFrame = -1;

    public int CurrentPage => _page;

    /// <summary>
    /// True while the panel is open, and on the frame it took Esc: whatever else listens for Esc (the pause menu's
    /// resume) leaves it alone then, whichever of the two runs first.
    /// </summary>
    public bool TookEscape => GameObject.ActiveInHierarchy || _escapeFrame == Time.FrameCount
        || (keys != null && keys.HandledFrame == Time.FrameCount);

    protected override void OnEnable()
    {
        ShowPage(_page);
        RefreshRows();
    }

    public void ShowPage(int index)
    {
        if ((uint)index >= (uint)pages.Count) index = 0;
        // leaving the keys page ends a capture there
        if (index != _page) keys?.CancelCapture();
        _page = index;
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == index);
        for (int i = 0; i < tabs.Count; i++) tabs[i].Color = i == index ? TabOn : TabOff;
    }

    public void TabPressed(int index)
    {
        ShowPage(index);
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
    }

    public void Back()
    {
        keys?.CancelCapture();
        back?.Invoke();
    }

    protected override void Update()
    {
        if (GameSettings.Version != _settingsVersion) RefreshRows();
        if (keys != null && (keys.IsCapturing || keys.HandledFrame == Time.FrameCount)) return;
        if (dialog_over != null && dialog_over.ActiveInHierarchy) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown("Pause"))
        {
            _escapeFrame = Time.FrameCount;
            Back();
        }
    }

    void RefreshRows()
    {
        _settingsVersion = GameSettings.Version;
        foreach (var r in refreshers) r();
    }
}
