using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The end of the match: freezing the fight, the coin reward, the unlock of the next level, and the result panels of
/// both modes (the buttons on them are in InGameGUI.ResultButtons.cs).
/// </summary>
public partial class InGameGUI
{
    /// <summary>A gift panel is on screen.</summary>
    public static bool IsGiftShown;

    public static void ResetClassState() => IsGiftShown = false;

    public bool is_game_ended;
    public bool game_status;

    // copies of the match counters taken at the end
    public int soldier_killed, head_shot_count, infantry_units_killed, heli_destroyed;
    public int total_coins;

    /// <summary>The per-kill coin value is drawn from this range (both ends included).</summary>
    public int KillCoinsMin = 20, KillCoinsMax = 24;

    public GameObject? level_success_panel, level_fail_panel;
    public GameObject? CompaignSuccessPanel, TdmSuccessPanel;
    public GameObject? CharShowPanel, VictoryPanelAfterCharShow;
    public GameObject? VictoryTextOnCharShowPanel, DefeatTextOnCharShowPanel;
    public GameObject? VictoryTextOnVictoryPanelAfterCharShow, DefeatTextOnVictoryPanelAfterCharShow;
    public UiText?[] TextsForFillingUp = new UiText?[8];
    public UiText?[] CharShowTexts = new UiText?[4];
    public UiText? PlayerDeaths, EnemyDeaths;
    public UiText? game_end_total_coins, game_end_enimies_killed_count, game_end_head_shot_count;
    public GameObject? scrath_panel, Cross_hair;
    public AudioSource? VocalAudioSource;
    public AudioClip? VictoryClip;
    public AudioClip?[] GoodJobClip = Array.Empty<AudioClip?>();
    /// <summary>The match music, which gives way to the stinger of the outcome.</summary>
    public ingame_music? MatchMusic;
    public GameObject?[] GiftWeaponPanel = Array.Empty<GameObject?>();
    /// <summary>The double-coins offer of the team scoreboard, which also shows a lost match: offered only for a win.</summary>
    public GameObject? DoubleCoinsButtonTdm;

    /// <summary>True once the first end of the match was accepted.</summary>
    public bool match_ended => is_game_ended;

    public bool match_won => is_game_ended && game_status;

    readonly WaitForSeconds _campaignWinWait = new(0.5f), _teamEndWait = new(2.75f);
    GameEndRoutine? _gameEnd;

    public void game_is_ended(bool status)
    {
        PlayerPrefs.SetInt("Playing_first_time", 0);
        if (is_game_ended) return;
        is_game_ended = true;
        game_status = status;
        Log.Info(status ? "Match won." : "Match lost.");
        StartCoroutine(game_end_routine());
        if (MatchMusic != null) MatchMusic.end_of_match(status);
    }

    /// <summary>The end of the match: the fight frozen and paid, then the result panel after a moment (one body, made while loading).</summary>
    IEnumerator game_end_routine() => _gameEnd ??= new GameEndRoutine(this);

    // a copy ends its own match
    protected override void OnCloned(Component original) => _gameEnd = null;

    sealed class GameEndRoutine : RoutineBody
    {
        readonly InGameGUI _gui;
        public GameEndRoutine(InGameGUI gui) : base(nameof(game_end_routine)) { _gui = gui; }

        public override bool MoveNext()
        {
            if (State == 0)
            {
                State = 2;
                var wait = _gui.EndOfMatch();
                if (wait == null) return false;
                State = 1;
                Current = wait;
                return true;
            }
            if (State == 1) _gui.ResultsAfterWait();
            State = 2;
            Current = null;
            return false;
        }
    }

    /// <summary>Freezes the fight and settles the match; the wait before the result panel, or null when there is none.</summary>
    WaitForSeconds? EndOfMatch()
    {
        PlayerPrefs.SetInt("TutFirstLevel", 1);
        PlayerPrefs.SetInt("TutSecondLevel", 1);
        SetAutoShootAllowed(false);
        GamePlayCanvas?.SetActive(false);
        GamePLayUiCanvas?.SetActive(false);
        // a strike still under way would leave its haze and "inbound" line over the results, frozen with the game
        AirStrikeEnvImpact?.SetActive(false);
        Input.Cursor.MenuOpen = true; // the result panels want the pointer

        soldier_killed = GameManager.soldier_killed;
        head_shot_count = GameManager.head_shot_count;
        infantry_units_killed = GameManager.humvee_destroyed;
        heli_destroyed = GameManager.heli_destroyed;

        int r = Rand.Range(KillCoinsMin, KillCoinsMax + 1);
        total_coins = 5 * infantry_units_killed + r * soldier_killed + 10 * heli_destroyed + 5 * head_shot_count;
        int unlocked = PlayerPrefs.GetInt("levels_unlocked");
        SetText(game_end_head_shot_count, head_shot_count);
        if (level_no >= unlocked) total_coins += 5 * level_no + 20; // first clear of the highest open level
        bool campaign = GameManager.ModeNum == 0;

        if (!game_status)
        {
            DeactivateEnemies();
            pause_panel?.SetActive(false);
            scrath_panel?.SetActive(false);
            if (campaign)
            {
                Cross_hair?.SetActive(false);
                Invoke(nameof(failed_panel), 2.2f);
                return null;
            }
            return _teamEndWait;
        }

        total_coins *= 2;
        AddStoredCoins(total_coins);
        unlocked = PlayerPrefs.GetInt("levels_unlocked");
        // with no stored value yet the count would start from a made-up 0: the first launch writes it first
        if (!PlayerPrefs.HasKey("levels_unlocked")) Log.Info("No levels_unlocked stored yet; nothing unlocked.");
        else if (level_no >= unlocked) PlayerPrefs.SetInt("levels_unlocked", unlocked + 1);
        if (level_no >= GiftWeaponPanel.Length || level_no < 0 || GiftWeaponPanel[level_no] == null) IsGiftShown = false;

        int running = PlayerPrefs.GetInt("RunningLevel", 1) + 1;
        PlayerPrefs.SetInt("RunningLevel", running);
        if (running % 6 == 0)
        {
            float p = PlayerPrefs.GetFloat("PlayerArmour", 100f);
            PlayerPrefs.SetFloat("PlayerArmour", p + p * 0.1f);
        }

        var vehicle = GameObject.FindWithTag(Tags.Vehicle);
        if (vehicle != null) DisableTurrets(vehicle);
        pause_panel?.SetActive(false);
        scrath_panel?.SetActive(false);

        if (campaign)
        {
            Weapons?.SetActive(false);
            PlayerObject()?.SetActive(false);
            TdmSuccessPanel?.SetActive(false);
            if (VocalAudioSource != null && GoodJobClip.Length > 0)
                VocalAudioSource.PlayOneShot(GoodJobClip[Rand.Range(0, GoodJobClip.Length)], 1f);
            return _campaignWinWait;
        }
        DeactivateEnemies();
        if (VocalAudioSource != null && VictoryClip != null) VocalAudioSource.PlayOneShot(VictoryClip, 1f);
        return _teamEndWait;
    }

    /// <summary>The result panel of the outcome, once the wait after the end is over.</summary>
    void ResultsAfterWait()
    {
        if (GameManager.ModeNum == 0)
        {
            // a lost campaign match shows its panel through its delayed call, with no wait
            SuccessTail();
            return;
        }
        Scoreboard(game_status);
        if (!game_status)
        {
            ShowInterstitial(4, false);
            level_success_panel?.SetActive(true);
            return;
        }
        SuccessTail();
    }

    static GameObject? PlayerObject() => FindObjectOfType<PlayerCharacter>()?.GameObject;

    void SuccessTail()
    {
        ShowInterstitial(4, false);
        level_success_panel?.SetActive(true);
        SetText(game_end_total_coins, total_coins);
        SetText(game_end_enimies_killed_count, GameManager.soldier_killed);
        SetText(game_end_head_shot_count, GameManager.head_shot_count);
        if (level_no > 2) oprn_rate_check();
    }

    /// <summary>Fills the team scoreboard: the player's own kills, the rest split over the three companions, and the
    /// enemy team's kills (the player side's deaths) split over its four members.</summary>
    void Scoreboard(bool won)
    {
        PlayerObject()?.SetActive(false);
        CompaignSuccessPanel?.SetActive(false);

        int own = GameManager.SoldiersKilledByPlayerTDM;
        SetBoth(0, own);
        int d = GameManager.EnemiesTdm - own;
        int c1, c2, c3;
        if (d > 5)
        {
            c1 = Rand.Range(1, d - 4 + 1);
            int top = d - c1 - 4;
            c2 = top >= 1 ? Rand.Range(1, top + 1) : 1;
            c3 = d - c1 - c2;
        }
        else
        {
            c1 = d / 2;
            c2 = (d - c1) / 2;
            c3 = d - c1 - c2;
        }
        SetBoth(1, c1);
        SetBoth(2, c2);
        SetBoth(3, c3);

        int k = GameManager.player_killed;
        int e1 = k / 2, e2 = (k - e1) / 2, e3 = (k - e1 - e2) / 2, e4 = k - e1 - e2 - e3;
        SetEntry(TextsForFillingUp, 4, e1);
        SetEntry(TextsForFillingUp, 5, e2);
        SetEntry(TextsForFillingUp, 6, e3);
        SetEntry(TextsForFillingUp, 7, e4);

        VictoryTextOnCharShowPanel?.SetActive(won);
        VictoryTextOnVictoryPanelAfterCharShow?.SetActive(won);
        DefeatTextOnCharShowPanel?.SetActive(!won);
        DefeatTextOnVictoryPanelAfterCharShow?.SetActive(!won);
        DoubleCoinsButtonTdm?.SetActive(won);
        TdmSuccessPanel?.SetActive(true);
        VictoryPanelAfterCharShow?.SetActive(false);
        CharShowPanel?.SetActive(true);
        SetText(PlayerDeaths, GameManager.soldier_killed);
        SetText(EnemyDeaths, GameManager.player_killed);
    }

    void SetBoth(int i, int value)
    {
        SetEntry(TextsForFillingUp, i, value);
        SetEntry(CharShowTexts, i, value);
    }

    static void SetEntry(UiText?[] texts, int i, int value)
    {
        if ((uint)i < (uint)texts.Length) SetText(texts[i], value);
    }

    static void AddStoredCoins(int amount) => PlayerPrefs.SetInt("total_coins", PlayerPrefs.GetInt("total_coins") + amount);

    readonly List<GameObject> _flesh = new();

    // every soldier of the level is made by the wave system's pools while loading: room for all of them at the end
    void ReserveEnemyList()
    {
        if (WaveSystem != null) _flesh.EnsureCapacity(WaveSystem.Soldiers.Count);
    }

    void DeactivateEnemies()
    {
        GameObject.FindGameObjectsWithTag(Tags.Flesh, _flesh);
        foreach (var go in _flesh)
        {
            var brain = go.GetComponent<AI>();
            if (brain == null) continue;
            brain.IsAllowToAttack = false;
            brain.Enabled = false;
            var weapon = go.GetComponent<NpcWeapon>();
            if (weapon != null) weapon.Enabled = false;
        }
        _flesh.Clear();
    }

    /// <summary>The guns a vehicle carries stop firing once the match is won.</summary>
    static void DisableTurrets(GameObject vehicle)
    {
        foreach (var t in vehicle.GetComponentsInChildren<HeliTurret>(true)) t.Enabled = false;
    }

    /// <summary>The campaign's defeat panel, shown a moment after the last death.</summary>
    public void failed_panel()
    {
        ShowInterstitial(4, false);
        GameObject.FindGameObjectsWithTag(Tags.Flesh, _flesh);
        foreach (var go in _flesh) go.SetActive(false);
        _flesh.Clear();
        SetVehicleAudio(false);
        level_fail_panel?.SetActive(true);
    }
}
