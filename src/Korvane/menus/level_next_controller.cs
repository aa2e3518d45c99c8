using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The level page: a paged grid of level buttons over a background panel chosen per page from a stored page table.
/// It opens on the page of the current level, shows the open and the locked button of every slot, lets only the
/// current level's button animate, and turns pages by its arrows, by a swipe or mouse drag, and by the mouse wheel.
/// Sits on the page's root, above the buttons, so a drag that begins on a button is a swipe and not a press.
/// </summary>
public class level_next_controller : Component, IDragHandler
{
    public const string PageTableKey = "RandomPanels";
    public const string NextTrigger = "next";
    public const string PreTrigger = "pre";

    /// <summary>How far a press must travel, in reference pixels, to turn the page.</summary>

    public int level_no;
    /// <summary>The page shown now, from 1.</summary>
    public int count;
    public int TotalPanels;
    public int LevelsInPanel;
    public float panel_no;
    public int lasted = 1;
    public int j = 1;
    public Vector3 LastMousePos;
    /// <summary>Background panels a page can use; entry 0 is never chosen.</summary>
    public GameObject?[] panels = Array.Empty<GameObject?>();
    /// <summary>An overlay hidden whenever the page changes.</summary>
    public GameObject? PanelToOpen;
    public GameObject?[] unlocked_levels = Array.Empty<GameObject?>();
    public GameObject?[] unlocked_levels1 = Array.Empty<GameObject?>();
    public GameObject?[] unlocked_levels2 = Array.Empty<GameObject?>();
    public GameObject?[] locked_levels = Array.Empty<GameObject?>();
    public GameObject?[] locked_levels1 = Array.Empty<GameObject?>();
    public GameObject?[] locked_levels2 = Array.Empty<GameObject?>();
    public Vector2 firstPressPos, secondPressPos, currentSwipe;

    // a press that began before the page opened (the press that opened it) is no swipe
    bool _pressSeen;
    bool _ready;

    protected override void OnEnable()
    {
        _pressSeen = false;
        _ready = Measure();
        if (!_ready) return;
        if (!PlayerPrefs.HasKey(PageTableKey + 1)) BuildPageTable();
        PanelToOpen?.SetActive(false);
        FindCurrentPage();
        ShowPanel(NextTrigger);
        CheckLoackUnlock(count);
    }

    /// <summary>Back to the page of the current level.</summary>
    public void level_reset()
    {
        _ready = Measure();
        if (!_ready) return;
        PanelToOpen?.SetActive(false);
        FindCurrentPage();
        int panel = ShowPanel(PreTrigger);
        CheckLoackUnlock(count);
        LogPage(panel);
        Click();
    }

    public void next_btn_click()
    {
        if (!_ready) return;
        count = count + 1 > TotalPanels ? 1 : count + 1;
        TurnTo(NextTrigger);
    }

    public void pre_btn_click()
    {
        if (!_ready) return;
        count = count - 1 <= 0 ? TotalPanels : count - 1;
        TurnTo(PreTrigger);
    }

    public void off_panels() => PanelToOpen?.SetActive(false);

    void TurnTo(string trigger)
    {
        PanelToOpen?.SetActive(false);
        CheckLoackUnlock(count);
        int panel = ShowPanel(trigger);
        LogPage(panel);
        Click();
    }

    /// <summary>Page size and page count from the scene; false (and a log line) when the page has no buttons.</summary>
    bool Measure()
    {
        LevelsInPanel = unlocked_levels.Length - 1;
        if (LevelsInPanel < 1)
        {
            Log.Warn($"Level page '{Name}' has no level buttons; it shows nothing.");
            return false;
        }
        // a page larger than a mission still shows that one page
        TotalPanels = Math.Max(1, mission_sel_locking.levels_in_mission / LevelsInPanel);
        return true;
    }

    /// <summary>Page 1 uses panel 1; each later page a panel other than the page before it.</summary>
    void BuildPageTable()
    {
        int choosable = panels.Length - 1;
        if (choosable < 1)
        {
            Log.Warn($"Level page '{Name}' has no background panels; no page table stored.");
            return;
        }
        PlayerPrefs.SetInt(PageTableKey + 1, 1);
        if (choosable < 2) Log.Warn($"Level page '{Name}' has one background panel; every page uses it.");
        for (int k = 2; k <= TotalPanels; k++)
        {
            // one panel cannot differ from itself: the draw would never end
            if (choosable >= 2)
                while (j == lasted) j = Rand.Range(1, panels.Length);
            else
                j = 1;
            lasted = j;
            PlayerPrefs.SetInt(PageTableKey + k, lasted);
        }
    }

    void FindCurrentPage()
    {
        level_no = PlayerPrefs.GetInt("levels_unlocked");
        panel_no = (float)level_no / LevelsInPanel;
        if (panel_no <= 1f) count = 1;
        else
            for (int k = 1; k <= TotalPanels; k++)
                if (k < panel_no && panel_no <= k + 1) count = k + 1;
        // a progress past the last page (a later mission) lands on page 1, as does one the loop above missed
        if (count > TotalPanels || count < 1) count = 1;
    }

    /// <summary>Shows the page's background panel and fires its animation; returns the panel's index (0: none).</summary>
    int ShowPanel(string trigger)
    {
        foreach (var p in panels) p?.SetActive(false);
        int index = PanelIndexFor(count);
        if (index == 0) return 0;
        var panel = panels[index]!;
        panel.SetActive(true);
        panel.GetComponent<Animator>()?.SetTrigger(trigger);
        return index;
    }

    /// <summary>The stored panel of a page, or panel 1 when the stored entry names no panel of this page.</summary>
    int PanelIndexFor(int page)
    {
        if (panels.Length < 2) return 0;
        int stored = PlayerPrefs.GetInt(PageTableKey + page);
        if (stored >= 1 && stored < panels.Length && panels[stored] != null) return stored;
        Log.Warn($"Level page: page {page} names background panel {stored}, which this page does not have; using panel 1.");
        return panels[1] != null ? 1 : 0;
    }

    /// <summary>The open and locked buttons of one page.</summary>
    public void CheckLoackUnlock(int PanelNo)
    {
        if (LevelsInPanel < 1) return;
        int last = LevelsInPanel * PanelNo;
        int first = last - LevelsInPanel + 1;
        int unlocked = PlayerPrefs.GetInt("levels_unlocked");
        int mission = unlocked / mission_sel_locking.levels_in_mission;
        int open = mission == main_menu_1.mission_no ? unlocked % mission_sel_locking.levels_in_mission
            : mission < main_menu_1.mission_no ? 0
            : unlocked;
        int slot = 1;
        for (int k = first; k <= last; k++, slot++)
        {
            if (k > open)
            {
                SetSlot(unlocked_levels, slot, false);
                SetSlot(unlocked_levels1, slot, false);
                SetSlot(unlocked_levels2, slot, false);
                SetSlot(locked_levels, slot, true);
                SetSlot(locked_levels1, slot, true);
                SetSlot(locked_levels2, slot, true);
                continue;
            }
            Open(unlocked_levels, slot, k, k == open);
            Open(unlocked_levels1, slot, k, k == open);
            Open(unlocked_levels2, slot, k, k == open);
            SetSlot(locked_levels, slot, false);
            SetSlot(locked_levels1, slot, false);
            SetSlot(locked_levels2, slot, false);
        }
    }

    static void SetSlot(GameObject?[] set, int slot, bool shown)
    {
        if (slot < set.Length) set[slot]?.SetActive(shown);
    }

    static void Open(GameObject?[] set, int slot, int level, bool current)
    {
        if (slot >= set.Length || set[slot] is not GameObject button) return;
        var handler = button.GetComponent<LevelUnlockedHandler>();
        if (handler != null)
        {
            handler.MyLevel = level;
            if (handler.cleard_level != null) handler.cleard_level.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        button.SetActive(true);
        var animator = button.GetComponent<Animator>();
        if (animator != null) animator.Enabled = current;
    }

    protected override void Update()
    {
        if (!_ready) return;
        Swipe();
        Wheel();
    }

    /// <summary>A press let go far enough to the side turns the page: to the right back, to the left on.</summary>
    public void Swipe()
    {
        int step = SwipeGesture.Read(ref firstPressPos, ref secondPressPos, ref currentSwipe, ref _pressSeen, this);
        if (step < 0) pre_btn_click();
        else if (step > 0) next_btn_click();
    }

    /// <summary>The mouse wheel turns a page per notch: up back, down on.</summary>
    void Wheel()
    {
        var input = World.Current.GetSystem<InputSystem>();
        if (input is null) return;
        float wheel = input.GetAxisRaw(InputSystem.MouseScrollWheel);
        if (wheel > 0f) pre_btn_click();
        else if (wheel < 0f) next_btn_click();
    }

    // the event system hands a drag to the nearest drag handler above the press; being that handler is what takes
    // the press from a level button once the pointer moves, so a swipe never also starts a level
    void IDragHandler.OnDrag(PointerEventData e) { }

    void LogPage(int panel)
    {
        if (LogController.can_show_logs) Log.Info(" ----------------    " + count + "         " + panel);
    }

    static void Click() => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
}
