namespace Korvane;

/// <summary>
/// One language the game ships: its number (the index in the manager's <c>languageFiles</c> and in the menu's
/// <c>LangObjs</c>, the same list for both), the file it reads, the name the localization kit knows it by, the name a
/// player reads on the stepper, and its flag.
/// </summary>
public sealed record LanguageEntry(int Number, string File, string KitName, string NativeName, FlagDesign Flag)
{
    /// <summary>The <c>ID</c> the file's root must carry: its own number, except the launch's copy of English.</summary>
    public int FileId => Number == LanguageList.LaunchEnglish ? LanguageList.English : Number;
}

/// <summary>
/// The languages the game ships, in their fixed order. The launch reads number 0 before the menu exists and the
/// menu's first start stores 1, so both read English: 0 is not a file of its own but the launch's view of the one
/// English file (number 1), so there is one English source. Arabic is number 5, the one shaped right to left.
/// </summary>
public static class LanguageList
{
    public const int LaunchEnglish = 0;
    public const int English = 1;
    public const int Arabic = 5;

    /// <summary>The largest file we read; a language file is a few kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    public static readonly LanguageEntry[] Entries =
    {
        new(0, "en.xml", "English", "English", FlagDesign.English),
        new(1, "en.xml", "English", "English", FlagDesign.English),
        new(2, "es.xml", "Spanish", "Español", FlagDesign.Spanish),
        new(3, "fr.xml", "French", "Français", FlagDesign.French),
        new(4, "de.xml", "German", "Deutsch", FlagDesign.German),
        new(5, "ar.xml", "Arabic", "العربية", FlagDesign.Arabic),
        new(6, "ru.xml", "Russian", "Русский", FlagDesign.Russian),
        new(7, "pt.xml", "Portuguese", "Português", FlagDesign.Portuguese),
        new(8, "tr.xml", "Turkish", "Türkçe", FlagDesign.Turkish),
    };

    public static int Count => Entries.Length;

    /// <summary>content/lang/ beside the program: the build copies the files there.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "lang");

    /// <summary>A stored number that names no language reads as the nearest one there is.</summary>
    public static int Clamp(int number) => Math.Clamp(number, 0, Entries.Length - 1);

    /// <summary>The number of the language the kit knows by <paramref name="kitName"/>, or -1. English answers 1.</summary>
    public static int NumberOfKitName(string? kitName)
    {
        if (string.IsNullOrEmpty(kitName)) return -1;
        for (int i = 1; i < Entries.Length; i++)
            if (string.Equals(Entries[i].KitName, kitName, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The shipped files in number order, read from <see cref="Folder"/> when first asked for.</summary>
    public static List<TextAsset?> ShippedFiles(string? folder = null)
    {
        folder ??= Folder;
        var list = new List<TextAsset?>(Entries.Length);
        var english = TextAsset.FromFile(Path.Combine(folder, Entries[English].File));
        for (int i = 0; i < Entries.Length; i++)
            list.Add(Entries[i].File == Entries[English].File ? english : TextAsset.FromFile(Path.Combine(folder, Entries[i].File)));
        return list;
    }
}
