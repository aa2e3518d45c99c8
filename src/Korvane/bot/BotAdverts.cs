using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// How the bot meets a full-screen advert: as a person would, through the advert's own buttons. It reads the
/// advert for a moment, skips an interstitial once Skip shows, and waits a rewarded video out for its reward; an
/// advert that somehow stays up far too long is closed. Reads the screen only; the bot does the pressing.
/// </summary>
public sealed class BotAdverts
{
    /// <summary>A person takes a moment to find the button.</summary>
    public float ReadSeconds = 0.8f;
    /// <summary>Beyond this a rewarded video is closed anyway: something is wrong with it.</summary>
    public float GiveUpSeconds = 60f;

    float _watched;

    /// <summary>Adverts seen, interstitials skipped and rewarded videos watched to their end, since the bot was made.</summary>
    public int Seen { get; private set; }
    public int Skipped { get; private set; }
    public int WaitedOut { get; private set; }

    bool _up;
    bool _rewarded;
    Custom_Interstitial? _inst;

    /// <summary>
    /// True while an advert covers the game (the bot must leave the game alone); presses a button when it is
    /// time. <paramref name="udt"/> is real (unscaled) time: adverts run while the game is frozen.
    /// </summary>
    public bool Work(World world, float udt)
    {
        if (Custom_Interstitial.custom_ins_started) return HouseInterstitial(world, udt);
        var overlay = world.GetSystem<LocalAdNetwork>()?.Overlay;
        if (overlay is null || overlay.Root == null || !overlay.IsOpen)
        {
            if (_up && _rewarded) WaitedOut++;
            _up = false;
            return false;
        }
        if (!_up) Begin();
        _watched += udt;
        if (_watched < ReadSeconds) return true;

        var skip = overlay.SkipButton;
        if (Shown(skip))
        {
            if (UiEventSystem.Of(world).Click(skip.GameObject))
            {
                Skipped++;
                _up = false;
            }
            return true;
        }
        var close = overlay.CloseButton;
        if (Shown(close))
        {
            _rewarded = true;
            if (_watched >= GiveUpSeconds && UiEventSystem.Of(world).Click(close.GameObject))
            {
                Log.Warn($"Autoplay: a rewarded video was still up after {GiveUpSeconds:F0} s; closed it.");
                _up = _rewarded = false;
            }
        }
        return true;
    }

    // a new advert in front: it is counted once and read from the start
    void Begin()
    {
        _up = true;
        _watched = 0f;
        _rewarded = false;
        Seen++;
    }

    // our own full-screen advert: read it, wait for its countdown to go, then close it
    bool HouseInterstitial(World world, float udt)
    {
        // kept while it is up, so the search over the scene runs once per advert; a switched-off or destroyed
        // one (the next scene brings its own) is looked for again
        if (_inst is null || !_inst.IsActiveAndEnabled) _inst = EngineObject.FindObjectOfType<Custom_Interstitial>();
        var inst = _inst;
        if (inst is null) return false;
        if (!_up) Begin();
        _watched += udt;
        bool counting = inst.TimerImageObj != null && inst.TimerImageObj.ActiveInHierarchy;
        if (_watched < ReadSeconds || counting) return true;
        var close = GameObject.Find(HouseAdsParts.CloseButtonName);
        if (close != null && UiEventSystem.Of(world).Click(close))
        {
            Skipped++;
            _up = false;
        }
        return true;
    }

    static bool Shown(UiButton? b) => b != null && b.IsActiveAndEnabled && b.Interactable;
}
