using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The level's first HUD: the start panel with its button, the match canvas with kills, deaths and health, and a
/// banner when the match ends. The full HUD (controls, pause, result panels) is built on the same canvases later.
/// </summary>
public sealed class MatchHud
{
    public GameObject StartPanel { get; private init; } = null!;
    public UiButton StartButton { get; private init; } = null!;
    public GameObject GamePlayCanvas { get; private init; } = null!;
    public UiText Counters { get; private init; } = null!;
    public GameObject EndBanner { get; private init; } = null!;

    public static MatchHud Build(InGameGUI gui)
    {
        var play = UiBuilder.Canvas("GamePlayCanvas", 3);
        var counters = UiBuilder.Label("Counters", play.Transform, "", 26f, UiColor.White);
        counters.RectTransform.SetRect(210f, 18f, 800f, 36f); // right of the radar
        counters.AlignX = TextAlignX.Left;

        var endCanvas = UiBuilder.Canvas("EndBanner", 6);
        var bannerBack = UiBuilder.Image("Banner", endCanvas.Transform, 340f, 280f, 600f, 120f, new UiColor(0f, 0f, 0f, 0.6f));
        var bannerText = UiBuilder.Label("Outcome", bannerBack.Transform, "", 44f, UiColor.White);
        bannerText.RectTransform.Stretch();
        endCanvas.GameObject.SetActive(false);

        var startCanvas = UiBuilder.Canvas("StartPanel", 8);
        UiBuilder.Image("Shade", startCanvas.Transform, 0f, 0f, 1280f, 720f, new UiColor(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        var title = UiBuilder.Label("Title", startCanvas.Transform,
            (GameManager.ModeNum == 0 ? "Campaign" : "Team battle") + "  -  Level " + GameManager.level_no, 40f, UiColor.White);
        title.RectTransform.SetRect(240f, 220f, 800f, 60f);
        var goal = UiBuilder.Label("Goal", startCanvas.Transform,
            GameManager.ModeNum == 0 ? "Clear every wave. One life." : "First side to " + GameManager.EnemiesTdm + " kills wins.", 26f, new UiColor(1f, 1f, 1f, 0.85f));
        goal.RectTransform.SetRect(240f, 290f, 800f, 40f);
        var start = UiBuilder.Button("StartButton", startCanvas.Transform, 520f, 380f, 240f, 64f, "Start", 30f);

        gui.GamePlayCanvas = play.GameObject;
        var view = play.GameObject.AddComponent<MatchCounters>();
        view.Label = counters;
        gui.MatchEnded += won =>
        {
            bannerText.Text = won ? "Mission accomplished" : "Mission failed";
            endCanvas.GameObject.SetActive(true);
        };
        return new MatchHud
        {
            StartPanel = startCanvas.GameObject,
            StartButton = start,
            GamePlayCanvas = play.GameObject,
            Counters = counters,
            EndBanner = endCanvas.GameObject,
        };
    }
}

/// <summary>Kills, deaths and health on the match canvas; rewrites its text only when a number changes.</summary>
public class MatchCounters : Component
{
    public UiText? Label;
    int _kills = -1, _deaths = -1, _hp = -1;
    PlayerCharacter? _player;

    protected override void Update()
    {
        if (Label == null) return;
        if (_player == null) _player = FindObjectOfType<PlayerCharacter>();
        int hp = _player != null ? (int)MathF.Ceiling(_player.hitPoints) : 0;
        int kills = GameManager.soldier_killed, deaths = GameManager.player_killed;
        if (kills == _kills && deaths == _deaths && hp == _hp) return;
        _kills = kills;
        _deaths = deaths;
        _hp = hp;
        Label.Text = GameManager.ModeNum == 0
            ? $"Kills {kills}    Health {hp}"
            : $"Kills {kills} / {GameManager.EnemiesTdm}    Deaths {deaths} / {GameManager.EnemiesTdm}    Health {hp}";
    }
}
