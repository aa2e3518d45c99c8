using System.Text;

namespace Korvane.AdServer;

/// <summary>
/// The campaign text the server hands out: 16 pairs of package id and name (one per atlas icon, in slot order),
/// then the package ids of interstitial pictures 1 to 5; comma-separated, a pair to a line.
/// </summary>
public static class AdServerCampaign
{
    /// <summary>Our other games, in icon slot order (slot 1 first).</summary>
    public static readonly (string Id, string Name)[] Games =
    {
        ("com.korvane.harbordrift", "Harbor Drift"),
        ("com.korvane.skyferry", "Sky Ferry"),
        ("com.korvane.mudrally", "Mud Rally 4x4"),
        ("com.korvane.tankcommand", "Tank Command"),
        ("com.korvane.frostline", "Frostline Sniper"),
        ("com.korvane.cargopilot", "Cargo Pilot"),
        ("com.korvane.citybus", "City Bus Driver"),
        ("com.korvane.rooftoprun", "Rooftop Run"),
        ("com.korvane.desertconvoy", "Desert Convoy"),
        ("com.korvane.jungleops", "Jungle Ops"),
        ("com.korvane.towtruck", "Tow Truck Rescue"),
        ("com.korvane.heliwatch", "Heli Watch"),
        ("com.korvane.minecart", "Mine Cart Dash"),
        ("com.korvane.coastguard", "Coast Guard 3D"),
        ("com.korvane.farmtractor", "Farm Tractor Sim"),
        ("com.korvane.trainyard", "Train Yard"),
    };

    /// <summary>The games interstitial pictures 1 to 5 point to.</summary>
    public static readonly string[] InterstitialGames =
    {
        "com.korvane.tankcommand", "com.korvane.skyferry", "com.korvane.jungleops", "com.korvane.coastguard", "com.korvane.trainyard",
    };

    public static string Text { get; } = Build(0);

    /// <summary>
    /// A text in the same format made far longer than any campaign (a long ignored piece in the middle): only the
    /// client's size cap refuses it.
    /// </summary>
    public static string LongText { get; } = Build(200 * 1024);

    static string Build(int padding)
    {
        var sb = new StringBuilder();
        foreach (var (id, name) in Games) sb.Append(id).Append(", ").Append(name).Append(",\n");
        if (padding > 0) sb.Append(new string('x', padding)).Append(",\n");
        sb.AppendJoin(", ", InterstitialGames).Append('\n');
        return sb.ToString();
    }
}
