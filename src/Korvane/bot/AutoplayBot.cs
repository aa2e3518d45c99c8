using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Plays the game the way a person at the keyboard would. It looks at the scene (where the opponents it can see
/// are, its own health and rounds) and answers only through the devices: keys and mouse movement written to the
/// input system, and clicks on the buttons on screen through the UI's pointer route. It presses the start button,
/// hunts, aims at a human turn rate, fires in bursts, reloads, takes cover and heals when hurt, calls an air strike
/// now and then, and works the result screen. Lives across scene loads, so restarts and the next level keep it.
/// </summary>
public class AutoplayBot : Component
{
    public const string ObjectName = "AutoplayBot";

    /// <summary>The button pressed on the result screen.</summary>
    public BotAfterMatch AfterMatch = BotAfterMatch.Stay;
    /// <summary>Fastest turn of the view, degrees per second (a quick flick of the wrist).</summary>
    public float MaxTurnSpeed = 300f;
    /// <summary>How quickly the aim closes on the target: the share of the error taken per second.</summary>
    public float AimGain = 9f;
    /// <summary>Before reacting to an opponent that just came into view, seconds.</summary>
    public float ReactionTime = 0.25f;
    /// <summary>Aim error that still opens fire, degrees.</summary>
    public float FireCone = 2.5f;
    /// <summary>How far off the hand settles from where the eye wants it, degrees (spread of a fresh miss).</summary>
    public float AimError = 0.6f;

    /// <summary>The skill the turn, reaction and aim numbers were last set from.</summary>
    public BotSkill Skill { get; private set; } = BotSkill.Standard;

    /// <summary>Sets reaction time, turn rate and aim error from a skill level.</summary>
    public void SetSkill(BotSkill skill)
    {
        Skill = skill;
        (ReactionTime, MaxTurnSpeed, AimGain, AimError) = skill switch
        {
            // a first-time player: slow to notice, slow wrist, shots wander
            BotSkill.Novice => (0.6f, 140f, 4.5f, 2.2f),
            // a practised player: quick, steady hand
            BotSkill.Expert => (0.16f, 480f, 14f, 0.2f),
            _ => (0.25f, 300f, 9f, 0.6f),
        };
    }

    /// <summary>Writes what the bot sees and does every few seconds to the log.</summary>
    public bool Trace;

    /// <summary>Set when the result screen shows: the match as it ended.</summary>
    public BotMatchResult? Result { get; private set; }
    /// <summary>Counts every result screen the bot has seen since it was made.</summary>
    public int MatchesSeen { get; private set; }
    /// <summary>What the bot did with the adverts it met.</summary>
    public BotAdverts Adverts => _adverts;
    /// <summary>True from the start button to the end of the match.</summary>
    public bool InMatch => _phase == Phase.Playing;
    /// <summary>True once the match it played has ended (the result may still be behind an advert).</summary>
    public bool MatchOver => _phase is Phase.Ended or Phase.Done;

    enum Phase { WaitingForStart, Playing, Ended, Abandoning, Done }

    static readonly KeyCode[] HeldKeys =
    {
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.LeftShift, KeyCode.Mouse0,
    };
    static readonly string[] PromptButtons = { "GiftOkButton", "OkButton", "NoButton", "LaterButton", "CloseShare", "ContinueButton" };

    readonly bool[] _held = new bool[(int)KeyCode.Count];
    readonly int[] _tapFrames = new int[(int)KeyCode.Count];
    readonly List<KeyCode> _taps = new(8); // room for a frame's taps, so the bot adds nothing to a measured frame
    readonly List<UiButton> _buttons = new();
    readonly BotEyes _eyes = new();
    readonly BotAdverts _adverts = new();
    bool _advertUp;
    System.Random _rng = new(1);

    Phase _phase;
    InGameGUI? _gui;
    PlayerCharacter? _player;
    NpcRegistry? _registry;
    int _coinsAtStart;
    float _matchStart;
    float _uiWait; // unscaled seconds before the next press on a screen: a person needs to read it
    BotAfterMatch _abandonChoice;

    // fighting state
    float _scanTimer, _reaction, _burst, _burstPause, _strafeTimer, _strafeDir = 1f;
    float _medicCooldown, _strikeTimer, _reloadCooldown, _coverTimer, _stuckTimer, _headShotRoll;
    Transform? _target;
    Vector3 _lastPos;
    bool _crouched;

    /// <summary>Makes the bot's object, kept across scene loads.</summary>
    public static AutoplayBot Create(int seed, BotAfterMatch afterMatch = BotAfterMatch.Stay, BotSkill skill = BotSkill.Standard)
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.AfterMatch = afterMatch;
        bot.SetSkill(skill);
        bot.Reseed(seed);
        return bot;
    }

    public void Reseed(int seed) => _rng = new System.Random(seed);

    /// <summary>Stops the match in progress through the pause menu's button (a run out of time), then plays on.</summary>
    public void Abandon(BotAfterMatch choice)
    {
        if (_phase != Phase.Playing && _phase != Phase.WaitingForStart) return;
        _abandonChoice = choice == BotAfterMatch.Next ? BotAfterMatch.Restart : choice;
        _phase = Phase.Abandoning;
        _uiWait = 0.2f;
        ReleaseAll();
    }

    /// <summary>Ready for the next match (the run picked up after a home press, say).</summary>
    public void Rearm()
    {
        Result = null;
        _phase = Phase.WaitingForStart;
        _uiWait = 0.5f;
    }

    protected override void Update()
    {
        var input = InputSystem.Of(World.Current);
        float udt = Time.UnscaledDeltaTime;
        ReleaseTaps(input);
        if (_gui == null) FindScene();
        if (_uiWait > 0f) _uiWait -= udt;
        if (_adverts.Work(World.Current, udt))
        {
            // an advert covers the game: hands off the keys until it is gone
            if (!_advertUp) ReleaseAll();
            _advertUp = true;
            WriteKeys(input);
            return;
        }
        if (_advertUp)
        {
            _advertUp = false;
            _uiWait = Math.Max(_uiWait, 1f); // the screen beneath needs a look again (a reward may just have landed)
        }
        if (_gui == null && main_menu_1.instance != null)
        {
            WorkMenu(main_menu_1.instance);
            WriteKeys(input);
            return;
        }
        if (_gui == null && WorkLaunch())
        {
            WriteKeys(input);
            return;
        }

        switch (_phase)
        {
            case Phase.WaitingForStart: WaitForStart(); break;
            case Phase.Playing: Play(input, Time.DeltaTime); break;
            case Phase.Ended: WorkResultScreen(); break;
            case Phase.Abandoning: WorkPauseMenu(); break;
        }
        WriteKeys(input);
        if (Trace) TraceState(udt);
    }

    float _traceTimer, _lastError;
    float _prevYawWant, _prevPitchWant;
    bool _hadWant;

    void TraceState(float udt)
    {
        _traceTimer -= udt;
        if (_traceTimer > 0f) return;
        _traceTimer = 2f;
        var p = _player;
        var w = p?.CurrentWeapon;
        Log.Info($"Autoplay: {_phase} t={Time.GameTime:F1} pos={p?.Transform.Position} hp={p?.hitPoints} "
                 + $"opponents={_eyes.OpponentsAlive} target={_target?.GameObject.Name} aim error={_lastError:F1} "
                 + $"weapon={w?.kind} rounds={w?.bulletsLeft}/{w?.ammo} kills={_kills}");
    }

    void FindScene()
    {
        _gui = FindObjectOfType<InGameGUI>();
        _player = null;
        _registry = null;
        _target = null;
        if (_gui == null) return;
        _player = FindObjectOfType<PlayerCharacter>();
        _registry = NpcRegistry.Find();
        // a new level scene: a new match to start
        _phase = Phase.WaitingForStart;
        _uiWait = 0.5f;
        Result = null;
    }

    // ---------------------------------------------------------------- screens

    void WaitForStart()
    {
        if (_gui == null || _uiWait > 0f) return;
        var start = GameObject.Find("StartButton");
        if (start == null) return;
        _coinsAtStart = PlayerPrefs.GetInt("total_coins");
        if (!UiEventSystem.Current.Click(start))
        {
            _uiWait = 0.5f;
            return;
        }
        _phase = Phase.Playing;
        ResetCounters();
        Log.Info("Autoplay: start pressed.");
        _matchStart = Time.GameTime;
        _strikeTimer = 30f + (float)_rng.NextDouble() * 30f;
        _medicCooldown = 0f;
        _wheelTries = 0;
        if (_player == null) _player = FindObjectOfType<PlayerCharacter>();
        if (_player != null) _lastPos = _player.Transform.Position;
        _eyes.Reserve(FindObjectOfType<EnemyWaveSystem>()?.Vehicles.Count ?? 0);
        _stuckTimer = _moveHeld = _recoverTimer = _detourTimer = 0f;
        _stuckCount = 0;
    }

    void WorkResultScreen()
    {
        if (_gui == null || _uiWait > 0f) return;
        bool shown = (_gui.level_success_panel != null && _gui.level_success_panel.ActiveInHierarchy)
                     || (_gui.level_fail_panel != null && _gui.level_fail_panel.ActiveInHierarchy);
        if (!shown) return;
        if (Result is null)
        {
            RecordResult();
            _uiWait = 0.6f;
            _doublingTried = false;
            return;
        }
        // a won match's coins doubled for a video, once: a person would take that
        if (!_doublingTried && AfterMatch != BotAfterMatch.Stay && PressOffer(DoubleCoinsOffer))
        {
            _doublingTried = true;
            _uiWait = 0.6f;
            return;
        }
        if (AfterMatch == BotAfterMatch.Stay)
        {
            _phase = Phase.Done;
            return;
        }
        // prompts over the results first (doubled reward, rating, sharing), then the team summary's continue
        for (int i = 0; i < PromptButtons.Length; i++)
        {
            if (PressVisible(PromptButtons[i])) return;
        }
        string want = AfterMatch switch
        {
            BotAfterMatch.Next => "NextButton",
            BotAfterMatch.Home => "HomeButton",
            _ => "RestartButton",
        };
        if (PressVisible(want) || PressVisible("RestartButton"))
            _phase = Phase.Done; // the scene load that follows finds the new level and starts over
    }

    void WorkPauseMenu()
    {
        if (_uiWait > 0f) return;
        if (_gui == null)
        {
            _phase = Phase.Done;
            return;
        }
        if (!_gui.IsPaused)
        {
            if (_gui.is_game_ended)
            {
                // the match ended on its own meanwhile: leave through the result screen instead
                AfterMatch = _abandonChoice;
                _phase = Phase.Ended;
                return;
            }
            if (GameObject.Find("StartButton") is { } start) UiEventSystem.Current.Click(start);
            Tap(KeyCode.Escape);
            _uiWait = 0.3f;
            return;
        }
        string want = _abandonChoice == BotAfterMatch.Home ? "HomeButton" : "RestartButton";
        if (PressVisible(want)) _phase = Phase.Done;
        else _uiWait = 0.3f;
    }

    readonly List<LevelUnlockedHandler> _levelButtons = new();

    /// <summary>
    /// Back in the main menu (after home or next): plays on as a person would, through the menu's buttons. The mode
    /// is the one the match state holds; a campaign match starts from the level page: the level the match state holds when it is open there, else the
    /// current level.
    /// </summary>
    void WorkMenu(main_menu_1 menu)
    {
        if (_uiWait > 0f) return;
        _uiWait = 0.4f;
        bool team = GameManager.ModeNum != 0;
        if (menu.level_selection_panel is { ActiveInHierarchy: true })
        {
            if (team || !PressCurrentLevel()) PressVisible("BackButton");
        }
        else if (menu.ModeSelection is { ActiveInHierarchy: true }) PressVisible(team ? "TeamButton" : "LevelsButton");
        else if (menu.main_menu_panel is { ActiveInHierarchy: true }) PressVisible("PlayButton");
        else if (menu.languages_panel is { ActiveInHierarchy: true }) PressVisible("Language 1"); // the first start asks: English
    }

    /// <summary>At the launch: answers the consent question as a person would (agree), then waits for the bar.</summary>
    bool WorkLaunch()
    {
        var launch = FindObjectOfType<preloadingscene>();
        if (launch == null) return false;
        if (_uiWait <= 0f && launch.dialog is { ActiveInHierarchy: true })
        {
            _uiWait = 0.4f;
            PressVisible("AgreeButton");
        }
        return true;
    }

    bool PressCurrentLevel()
    {
        FindObjectsOfType(_levelButtons);
        // the level the match state holds (the one next went on to) when its button is open, else the current one
        GameObject? wanted = null, current = null;
        for (int i = 0; i < _levelButtons.Count; i++)
        {
            var h = _levelButtons[i];
            if (!h.GameObject.ActiveInHierarchy) continue;
            if (h.MyLevel == GameManager.level_no) wanted = h.GameObject;
            if (h.RECENT is { ActiveInHierarchy: true }) current = h.GameObject;
        }
        current = wanted ?? current;
        _levelButtons.Clear();
        return current != null && UiEventSystem.Current.Click(current);
    }

    const string DoubleCoinsOffer = "DoubleCoinsButton";
    bool _doublingTried;
    readonly List<reward_video_interface> _offers = new();

    /// <summary>Clicks a video offer of that name that shows on screen (a hidden offer keeps its object).</summary>
    bool PressOffer(string name)
    {
        var found = FindShown(_offers, name, OfferShows);
        return found != null && UiEventSystem.Current.Click(found);
    }

    /// <summary>Clicks the first button of that name a person could see and press.</summary>
    bool PressVisible(string name)
    {
        var found = FindShown(_buttons, name, ButtonShows);
        if (found == null) return false;
        _uiWait = 0.4f;
        return UiEventSystem.Current.Click(found);
    }

    static bool OfferShows(reward_video_interface o)
    {
        if (!o.GameObject.ActiveInHierarchy) return false;
        var image = o.GetComponent<UiImage>();
        return image != null && image.Enabled;
    }

    static bool ButtonShows(UiButton b) => b.IsActiveAndEnabled && b.Interactable;

    // the object of the first scene component of that name that shows; the static method groups are cached
    // delegates, so a search every frame makes nothing
    GameObject? FindShown<T>(List<T> scratch, string name, Func<T, bool> shows) where T : Component
    {
        FindObjectsOfType(scratch);
        GameObject? found = null;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.GameObject.Name == name && shows(c))
            {
                found = c.GameObject;
                break;
            }
        }
        scratch.Clear();
        return found;
    }

    // the HUD's counters as last read during play (the end of the match resets some of them)
    int _kills, _headShots, _deaths;
    float _matchEnd;

    void ReadCounters()
    {
        bool team = GameManager.ModeNum != 0;
        _kills = Math.Max(_kills, team ? GameManager.SoldiersKilledByPlayerTDM : GameManager.soldier_killed);
        _headShots = Math.Max(_headShots, GameManager.head_shot_count);
        // campaign: the first death ends the match; team mode counts them
        int deaths = team ? GameManager.player_killed : (_player != null && _player.dead ? 1 : 0);
        _deaths = Math.Max(_deaths, deaths);
        _matchEnd = Time.GameTime;
    }

    void ResetCounters() => _kills = _headShots = _deaths = 0;

    void RecordResult()
    {
        Result = Snapshot(_gui!.game_status ? "won" : "lost");
        MatchesSeen++;
    }

    /// <summary>The numbers so far of a match, or of one cut short.</summary>
    public BotMatchResult Snapshot(string outcome)
    {
        if (_phase == Phase.Playing) ReadCounters();
        return new BotMatchResult
        {
            Outcome = outcome,
            Level = GameManager.level_no,
            Mode = GameManager.ModeNum,
            Kills = _kills,
            HeadShots = _headShots,
            Deaths = _deaths,
            CoinsPaid = PlayerPrefs.GetInt("total_coins") - _coinsAtStart,
            MatchSeconds = _phase == Phase.WaitingForStart ? 0f : _matchEnd - _matchStart,
        };
    }

    // ---------------------------------------------------------------- fighting

    void Play(InputSystem input, float dt)
    {
        ClearHeld();
        if (_gui == null) return;
        ReadCounters();
        if (_gui.is_game_ended)
        {
            _phase = Phase.Ended;
            _uiWait = 0.3f;
            return;
        }
        if (dt <= 0f)
        {
            // something froze the match without the pause menu (a store screen): close it the way a person would
            if (!_gui.IsPaused && _uiWait <= 0f && !PressVisible("OK") && !PressVisible("Back")) _uiWait = 0.5f;
            return;
        }
        if (_player == null) _player = FindObjectOfType<PlayerCharacter>();
        var player = _player;
        if (player == null || !player.IsAlive || !player.GameObject.ActiveInHierarchy || player.look == null) return;

        var eyeT = player.look.Transform;
        var eye = eyeT.Position;
        _scanTimer -= dt;
        if (_scanTimer <= 0f)
        {
            _scanTimer = 0.15f;
            var before = _target;
            _eyes.Scan(eye, _registry, _headShotRoll < 0.3f);
            _target = _eyes.Visible;
            if (_target != before) _hadWant = false;
            if (_target != null && _target != before)
            {
                _reaction = ReactionTime * (0.7f + 0.6f * (float)_rng.NextDouble());
                _aimErrTimer = 0f;
                _headShotRoll = (float)_rng.NextDouble();
            }
        }
        if (_target != null && (_target.GameObject == null || !_target.GameObject.ActiveInHierarchy)) _target = null;

        Weapon? weapon = player.CurrentWeapon;
        float health = player.maximumHitPoints > 0f ? player.hitPoints / player.maximumHitPoints : 1f;
        _medicCooldown -= dt;
        _strikeTimer -= dt;
        _reloadCooldown -= dt;
        _coverTimer -= dt;

        // the HUD shows how many kits and strikes are left: pressing on none would only open the store
        if (health < 0.4f && _medicCooldown <= 0f && _gui.total_medic_packs > 0)
        {
            Tap(KeyCode.H);
            _medicCooldown = 6f;
        }
        if (_strikeTimer <= 0f && _eyes.OpponentsAlive >= 2 && _gui.total_air_strikes > 0)
        {
            Tap(KeyCode.B);
            _strikeTimer = 45f + (float)_rng.NextDouble() * 40f;
        }
        if (health < 0.5f && _target != null && _coverTimer < -4f) _coverTimer = 1.6f; // duck back for a moment

        bool reloading = weapon != null && weapon.reloading;
        if (weapon != null && !reloading && _reloadCooldown <= 0f)
        {
            bool empty = weapon.bulletsLeft <= 0;
            bool low = _target == null && weapon.bulletsLeft < weapon.bulletsPerClip / 3;
            if ((empty || low) && weapon.ammo > 0)
            {
                Tap(KeyCode.R);
                _reloadCooldown = 1f;
            }
            else if (empty && weapon.ammo <= 0)
            {
                Tap(KeyCode.MouseWheelDown); // out of rounds for this one: the next weapon
                _reloadCooldown = 1f;
            }
        }

        // a short-range or thrown weapon in hand while the fight is farther: roll the wheel to the next one
        if (weapon != null && !reloading && _reloadCooldown <= 0f && WrongWeapon(weapon, eyeT.Position))
        {
            Tap(KeyCode.MouseWheelDown);
            _reloadCooldown = 0.8f;
        }

        if (_target != null) Fight(input, eyeT, weapon, reloading, dt);
        else Hunt(input, player, eyeT, dt);
        CheckStuck(player.Transform.Position, dt);

        // cover: crouch while reloading or ducking back, stand to fight
        bool wantCrouch = reloading || _coverTimer > 0f;
        if (wantCrouch != _crouched)
        {
            Tap(KeyCode.C);
            _crouched = wantCrouch;
        }
    }

    bool WrongWeapon(Weapon weapon, Vector3 eye)
    {
        float d = _target != null ? Vector3.Distance(eye, _eyes.VisibleAim) : 30f;
        return weapon.kind switch
        {
            WeaponKind.Grenade => true,
            WeaponKind.FlameThrower => d > 8f,
            WeaponKind.Shotgun => d > 30f,
            _ => false,
        } && _wheelTries++ < 12; // owns nothing better: keep what is there
    }

    int _wheelTries;
    float _aimErrTimer, _aimOffYaw, _aimOffPitch;

    /// <summary>A normal deviate (Box-Muller) from the bot's own stream.</summary>
    float Gaussian()
    {
        double u1 = 1.0 - _rng.NextDouble(), u2 = _rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    void Fight(InputSystem input, Transform eyeT, Weapon? weapon, bool reloading, float dt)
    {
        // the hand settles a little off the mark, and settles again now and then (after each burst, too)
        _aimErrTimer -= dt;
        if (_aimErrTimer <= 0f)
        {
            _aimErrTimer = 0.6f + 0.6f * (float)_rng.NextDouble();
            _aimOffYaw = Gaussian() * AimError;
            _aimOffPitch = Gaussian() * AimError * 0.6f;
        }
        // the bot believes it is on target once the view reaches where its hand settled
        float error = TurnTowards(input, eyeT, _eyes.VisibleAim, dt, _aimOffYaw, _aimOffPitch);
        _lastError = error;
        _reaction -= dt;

        // strafe from side to side between shots; back off while ducking
        _strafeTimer -= dt;
        if (_strafeTimer <= 0f)
        {
            _strafeTimer = 0.8f + (float)_rng.NextDouble() * 1.4f;
            _strafeDir = _rng.NextDouble() < 0.5 ? -1f : 1f;
        }
        bool canShoot = _reaction <= 0f && !reloading && weapon != null && weapon.bulletsLeft > 0;
        if (_coverTimer > 0f) Hold(KeyCode.S);
        // side-step between bursts; stand still to shoot (a moving gun spreads)
        if (!canShoot || (_burst <= 0f && _burstPause > 0f)) Hold(_strafeDir < 0f ? KeyCode.A : KeyCode.D);
        if (!canShoot) return;
        float distance = Vector3.Distance(eyeT.Position, _eyes.VisibleAim);
        float cone = MathF.Max(0.4f, MathF.Min(FireCone, MathF.Atan2(0.3f, distance) * Mathf.Rad2Deg + 0.2f));
        // bursts: a person lets go now and then to bring the sights back on
        if (_burst > 0f)
        {
            _burst -= dt;
            if (error < cone * 2f) Hold(KeyCode.Mouse0);
            if (_burst <= 0f)
            {
                _burstPause = 0.15f + 0.25f * (float)_rng.NextDouble();
                _aimErrTimer = 0f;
            }
        }
        else
        {
            _burstPause -= dt;
            if (_burstPause <= 0f && error < cone) _burst = 0.3f + 0.6f * (float)_rng.NextDouble();
        }
    }

    void Hunt(InputSystem input, PlayerCharacter player, Transform eyeT, float dt)
    {
        var nearest = _eyes.Nearest;
        var pos = player.Transform.Position;
        _detourTimer -= dt;
        if (_detourTimer > 0f && FlatDistance(pos, _detour) < 1.5f) _detourTimer = 0f; // there: back to the hunt
        if (nearest != null && nearest.GameObject != null)
        {
            // out of sight is not out of reach: keep to the route until the opponent shows in the clear
            var goal = _detourTimer > 0f ? _detour : nearest.Position;
            var flat = nearest.Position - pos;
            flat.Y = 0f;
            var waypoint = NextWaypoint(pos, goal, dt);
            TurnTowards(input, eyeT, new Vector3(waypoint.X, eyeT.Position.Y, waypoint.Z), dt);
            Hold(KeyCode.W);
            if (flat.Length() > 40f) Hold(KeyCode.LeftShift);
        }
        else
        {
            // nobody on the radar: walk a slow circle, looking round
            Hold(KeyCode.W);
            input.AddAxis("Mouse X", 30f * dt / LookSpeed(player));
        }
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---------------------------------------------------------------- getting unstuck

    float _moveHeld, _recoverTimer, _detourTimer;
    int _stuckCount;
    Vector3 _detour;

    /// <summary>
    /// Whatever the bot is pressing to move (walking a route, strafing in a fight, backing into cover), a person
    /// notices when the view stops going anywhere: back off, step aside, jump, and work out the way again.
    /// </summary>
    void CheckStuck(Vector3 pos, float dt)
    {
        if (_recoverTimer > 0f)
        {
            _recoverTimer -= dt;
            _held[(int)KeyCode.W] = false;
            _held[(int)KeyCode.LeftShift] = false;
            // first straight back out of whatever caught the body, then aside
            if (_recoverTimer > 0.5f) Hold(KeyCode.S);
            _held[(int)KeyCode.A] = _strafeDir < 0f;
            _held[(int)KeyCode.D] = _strafeDir > 0f;
            if (_recoverTimer <= 0f) _routeTimer = 0f; // a fresh route from where it now stands
        }

        bool pressing = _held[(int)KeyCode.W] || _held[(int)KeyCode.A] || _held[(int)KeyCode.S] || _held[(int)KeyCode.D];
        if (pressing) _moveHeld += dt;
        _stuckTimer += dt;
        if (_stuckTimer < 1.5f) return;
        var moved = pos - _lastPos;
        moved.Y = 0f;
        bool stuck = _moveHeld >= 1f && moved.Length() < 0.6f;
        _stuckTimer = 0f;
        _moveHeld = 0f;
        _lastPos = pos;
        if (!stuck)
        {
            if (moved.Length() > 2f) _stuckCount = 0;
            return;
        }
        _stuckCount++;
        Tap(KeyCode.Space);
        _strafeDir = _rng.NextDouble() < 0.5 ? -1f : 1f;
        _recoverTimer = MathF.Min(2.5f, 0.9f + 0.3f * _stuckCount);
        _routeTimer = 0f;
        if (_stuckCount >= 2)
        {
            // the same wall again: head for somewhere else nearby for a while, then try the route anew
            float a = (float)(_rng.NextDouble() * Math.PI * 2.0);
            float r = 6f + 2f * MathF.Min(_stuckCount, 6);
            var probe = pos + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            if (Korvane.Engine.Navigation.NavMeshBuilder.SamplePosition(probe, 6f, out var spot))
            {
                _detour = spot;
                _detourTimer = 3f + _stuckCount;
            }
        }
        if (Trace) Log.Info($"Autoplay: stuck at {pos} ({_stuckCount} in a row), backing off.");
    }

    readonly Korvane.Engine.Navigation.NavPath _route = new();
    float _routeTimer;

    /// <summary>
    /// The next corner of a walkable route to <paramref name="goal"/> (a player knows the map's streets and paths);
    /// straight at it when there is no route.
    /// </summary>
    Vector3 NextWaypoint(Vector3 pos, Vector3 goal, float dt)
    {
        _routeTimer -= dt;
        if (_routeTimer <= 0f)
        {
            _routeTimer = 1f;
            _route.Clear();
            if (Korvane.Engine.Navigation.NavMeshBuilder.SamplePosition(pos, 4f, out var from)
                && Korvane.Engine.Navigation.NavMeshBuilder.SamplePosition(goal, 6f, out var to))
                Korvane.Engine.Navigation.NavMeshBuilder.CalculatePath(from, to, _route);
        }
        var corners = _route.Corners;
        for (int i = 0; i < corners.Length; i++)
        {
            var c = corners[i];
            float dx = c.X - pos.X, dz = c.Z - pos.Z;
            if (dx * dx + dz * dz > 1.5f * 1.5f) return c;
        }
        return goal;
    }

    /// <summary>Moves the mouse to bring the view onto <paramref name="point"/>; returns the angle still off, degrees.</summary>
    float TurnTowards(InputSystem input, Transform eyeT, Vector3 point, float dt, float offYaw = 0f, float offPitch = 0f)
    {
        var f = eyeT.Forward;
        var to = point - eyeT.Position;
        if (to.LengthSquared() < 1e-4f) return 0f;
        to = Vector3.Normalize(to);
        float yawNow = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        float yawWant = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float pitchNow = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float pitchWant = MathF.Asin(Math.Clamp(to.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float dYaw = Mathf.DeltaAngle(yawNow, yawWant + offYaw);
        float dPitch = pitchWant + offPitch - pitchNow;

        float k = MathF.Min(1f, AimGain * dt);
        float step = MaxTurnSpeed * dt;
        // a tracking hand follows how the bearing is drifting, not only where it is
        float driftYaw = 0f, driftPitch = 0f;
        if (_hadWant)
        {
            driftYaw = Mathf.DeltaAngle(_prevYawWant, yawWant);
            driftPitch = pitchWant - _prevPitchWant;
        }
        _prevYawWant = yawWant;
        _prevPitchWant = pitchWant;
        _hadWant = true;
        float moveYaw = Math.Clamp(dYaw * k + driftYaw, -step, step);
        float movePitch = Math.Clamp(dPitch * k + driftPitch, -step, step);
        // a hand is never perfectly still
        moveYaw += ((float)_rng.NextDouble() - 0.5f) * 0.3f * step * 0.05f;
        float s = LookSpeed(_player);
        input.AddAxis("Mouse X", moveYaw / s);
        input.AddAxis("Mouse Y", movePitch / s * (_player?.look?.VerticalSign ?? 1f)); // mouse up looks up unless inverted
        return MathF.Sqrt(dYaw * dYaw + dPitch * dPitch);
    }

    static float LookSpeed(PlayerCharacter? player)
    {
        float s = player?.look != null ? player.look.DegreesPerMouseUnit : LookController.sensitivity;
        return s > 1e-4f ? s : 1e-4f;
    }

    // ---------------------------------------------------------------- keys

    void Hold(KeyCode key) => _held[(int)key] = true;

    void ClearHeld()
    {
        for (int i = 0; i < HeldKeys.Length; i++) _held[(int)HeldKeys[i]] = false;
    }

    void ReleaseAll()
    {
        ClearHeld();
        _crouched = false;
        _target = null;
    }

    /// <summary>Down for one frame, up the next: a key press the game reads as "went down".</summary>
    void Tap(KeyCode key)
    {
        if (_tapFrames[(int)key] > 0) return;
        _tapFrames[(int)key] = 2;
        _taps.Add(key);
    }

    void ReleaseTaps(InputSystem input)
    {
        for (int i = _taps.Count - 1; i >= 0; i--)
        {
            var k = _taps[i];
            if (--_tapFrames[(int)k] > 0) continue;
            input.SetKey(k, false);
            _taps.RemoveAt(i);
        }
    }

    void WriteKeys(InputSystem input)
    {
        for (int i = 0; i < HeldKeys.Length; i++)
        {
            var k = HeldKeys[i];
            input.SetKey(k, _held[(int)k]);
        }
        for (int i = 0; i < _taps.Count; i++)
        {
            var k = _taps[i];
            if (_tapFrames[(int)k] == 2) input.SetKey(k, true);
        }
    }
}
