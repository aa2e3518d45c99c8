using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Slot choices shared by the house displays.</summary>
public static class HouseSlots
{
    /// <summary>Random draws tried before the slots are looked through in order.</summary>
    public const int MaxDraws = 32;

    public static bool IsOwnPage(string? link) => link == HouseCampaign.OwnStorePage;

    /// <summary>
    /// Slot <paramref name="first"/> when it is usable, else a random other usable slot of 1..<paramref name="last"/>,
    /// else (every slot the game's own page or empty) 0: the redraw is bounded, and the caller then shows nothing.
    /// </summary>
    public static int Pick(int first, int last, Func<int, bool> usable)
    {
        if (first >= 1 && first <= last && usable(first)) return first;
        for (int i = 0; i < MaxDraws; i++)
        {
            int k = Rand.Range(1, last + 1);
            if (usable(k)) return k;
        }
        for (int k = 1; k <= last; k++)
            if (usable(k)) return k;
        return 0;
    }

    /// <summary>
    /// Takes the downloaded icons, names and links into a display's own slots (slots the server left empty keep
    /// theirs). The server's campaign can replace the built-in one while a display is up, so displays copy each step.
    /// </summary>
    public static void CopyIcons(Get_Data_From_Server? server, Sprite?[] images, string[] links, string[] names)
    {
        if (server is null) return;
        for (int k = 1; k <= HouseCampaign.IconSlots; k++)
        {
            if (server.native_images[k] is null) continue;
            images[k] = server.native_images[k];
            links[k] = server.native_links[k];
            names[k] = server.native_names[k];
        }
    }
}
