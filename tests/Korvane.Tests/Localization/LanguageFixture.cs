using System.Text;
using Korvane.Engine;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Localization;

/// <summary>Language files written in a test, and a manager over them made before any scene.</summary>
public abstract class LanguageTest : HudTest
{
    /// <summary>A file with the given root and key/text pairs, escaped as a careful editor would write it.</summary>
    protected static string File(int id, string lang, params (string Key, string Text)[] texts)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Language ID=\"").Append(id).Append("\" LANG=\"").Append(lang).Append("\">\n");
        foreach (var (k, t) in texts)
            sb.Append("  <text key=\"").Append(System.Security.SecurityElement.Escape(k).Replace("\n", "&#10;")).Append("\">")
              .Append(System.Security.SecurityElement.Escape(t)).Append("</text>\n");
        return sb.Append("</Language>\n").ToString();
    }

    /// <summary>A manager reading <paramref name="files"/> (by number), made as a scene would make it.</summary>
    protected Language_Changer_Manager Manager(params string?[] files)
    {
        var go = new GameObject("Language_Changer_Manager");
        go.SetActive(false);
        var m = go.AddComponent<Language_Changer_Manager>();
        for (int i = 0; i < files.Length; i++)
            m.languageFiles.Add(files[i] == null ? null : TextAsset.FromText("file" + i + ".xml", files[i]!));
        go.SetActive(true);
        return m;
    }
}
