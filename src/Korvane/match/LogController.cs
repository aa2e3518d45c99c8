using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The run's log switches, set once by the first scene from this component's fields: whether diagnostic lines are
/// written at all, and whether the house-ad server address is used without its trailing "/".
/// </summary>
public class LogController : Component
{
    public bool allow_logs = true;
    public bool make_domain_down;

    /// <summary>Gates every diagnostic line of the game; it is the engine logger's own switch.</summary>
    public static bool can_show_logs
    {
        get => Log.Enabled;
        set => Log.Enabled = value;
    }

    /// <summary>The house-ad server address is used without its trailing "/".</summary>
    public static bool server_down;

    /// <summary>Back to a fresh run (tests).</summary>
    public static void ResetClassState()
    {
        can_show_logs = true;
        server_down = false;
    }

    protected override void Awake()
    {
        can_show_logs = allow_logs;
        server_down = make_domain_down;
    }
}
