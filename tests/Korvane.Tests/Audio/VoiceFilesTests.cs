/*
 * Checks the spoken lines from their source table to the clips the game plays. The table in the
 * tools folder must equal the one in the code, and the shipped folder must hold one Ogg file per
 * line, with the hash and length its manifest row gives. Lookups by set and by number are checked
 * on the shared bank. The damage tests build a bank of their own on a temporary folder, so a
 * broken file there leaves the shared clips alone.
 */
using System.Security.Cryptography;
using Korvane.Engine.Audio;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Audio;

/// <summary>
/// The shipped voice files as the game finds them beside the program: one per line of the table, matching the
/// manifest the script wrote, decodable, of a spoken line's length and not silent; and what a missing or damaged
/// file gives instead.
/// </summary>
public class VoiceFilesTests : EngineTest
{
    static readonly string Shipped = VoiceBank.DefaultFolder;

    /// <summary>
    /// A manifest row without its first column, the line's id, which is the key in the dictionary.
    /// </summary>
    record ManifestRow(string File, string Sha256, double Seconds);

    static Dictionary<string, ManifestRow> ReadManifest()
    {
        var rows = new Dictionary<string, ManifestRow>();
        // The first row holds the column names and is skipped.
        foreach (var line in File.ReadAllLines(Path.Combine(Shipped, "manifest.tsv")).Skip(1))
        {
            var f = line.Split('\t');
            Assert.Equal(4, f.Length);
            // Add throws on an id listed twice. The invariant culture reads 1.25 the same on a
            // machine that writes decimals with a comma.
            rows.Add(f[0], new ManifestRow(f[1], f[2], double.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)));
        }
        return rows;
    }

    static string RepoRoot()
    {
        // Climbs from the test program's folder until the solution file appears, so the build's
        // output depth does not matter. At the drive's root Parent is null and the loop ends in
        // the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) return d.FullName;
        throw new InvalidOperationException("no Korvane.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_script_reads_the_same_table_the_game_plays()
    {
        var tsv = new List<VoiceLine>();
        foreach (var line in File.ReadAllLines(Path.Combine(RepoRoot(), "tools", "voices", "lines.tsv")))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            Assert.Equal(3, f.Length);
            tsv.Add(new VoiceLine(f[0], f[1], f[2]));
        }
        // The order of the lines is compared too, so moving a line in one table means moving it in
        // the other.
        Assert.Equal(VoiceLines.All.ToArray(), tsv);
        Assert.Equal(tsv.Count, tsv.Select(l => l.Id).Distinct().Count());
    }

    [Fact]
    public void Every_line_has_its_file_matching_the_manifest_and_sounds_like_speech()
    {
        var manifest = ReadManifest();
        var ids = VoiceLines.All.ToArray().Select(l => l.Id).ToHashSet();
        // Both sides are sorted, so only a missing or surplus id fails, not the order of the rows.
        // The same comparison against the folder catches a stray file that the manifest does not
        // list.
        Assert.Equal(ids.Order(), manifest.Keys.Order());
        var onDisk = Directory.GetFiles(Shipped, "*.ogg").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        Assert.Equal(ids.Order(), onDisk.Order());

        foreach (var line in VoiceLines.All)
        {
            var row = manifest[line.Id];
            string path = Path.Combine(Shipped, row.File);
            Assert.Equal(line.Id + ".ogg", row.File);
            // The comparison is case-sensitive, so the manifest must hold its hashes in lower-case
            // hex.
            Assert.Equal(row.Sha256, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))));

            var clip = VoiceLines.Clip(line.Id);
            Assert.True(clip.IsValid, line.Id);
            Assert.Equal(22050, clip.Frequency);
            Assert.Equal(1, clip.Channels);
            Assert.InRange(clip.Length, 0.3f, 6f);
            Assert.InRange(clip.Length, row.Seconds - 0.01, row.Seconds + 0.01);
            // the header the engine reads agrees with the decoded samples
            Assert.InRange(AudioClip.FromFile(path).Length, clip.Length - 0.01f, clip.Length + 0.01f);

            var pcm = clip.ShortSamples!;
            // A double holds the sum, as squares of 16-bit samples would soon overflow an int: two
            // at full scale already reach 2^31.
            double sum = 0;
            foreach (short s in pcm) sum += (double)s * s;
            // Dividing by 32768 puts full scale at 1, so the limit of 0.03 is an RMS of about 983
            // in sample units.
            double rms = Math.Sqrt(sum / pcm.Length) / 32768.0;
            Assert.True(rms > 0.03, $"{line.Id}: RMS {rms:F4} is too quiet for a spoken line");
        }
    }

    [Fact]
    public void Sets_come_out_in_order_and_counts_by_their_number()
    {
        var left = VoiceLines.ClipsByNumber("mans_left");
        // The array is one longer than the highest count because the index is the count itself:
        // left[3] is "mans_left_3", and slot 0 stays null.
        Assert.Equal(VoiceLines.MansLeftMax + 1, left.Length);
        Assert.Null(left[0]);
        for (int n = 1; n <= VoiceLines.MansLeftMax; n++) Assert.Equal("mans_left_" + n, left[n]!.Name);

        Assert.Equal(new[] { "start_1", "start_2", "start_3" }, VoiceLines.Clips("start").Select(c => c.Name));
        // "mission_accom" is no prefix of another set's ids, and a set asked for twice is the same clips
        Assert.Equal(2, VoiceLines.Clips("mission_accom").Length);
        Assert.Same(VoiceLines.Clips("start")[0], VoiceLines.Clip("start_1"));
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "missing", "is missing" },
        { "empty", "is not readable Ogg Vorbis" },
        { "not ogg", "is not readable Ogg Vorbis" },
        { "cut in its set-up", "is not readable Ogg Vorbis" },
        { "cut in its sound", "is cut short" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_cannot_be_used_gives_a_bark_and_one_warning(string damage, string why)
    {
        string dir = Path.Combine(PrefsDir, "voices");
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(Shipped, "manifest.tsv"), Path.Combine(dir, "manifest.tsv"));
        string path = Path.Combine(dir, "mission_accom_2.ogg");
        byte[] real = File.ReadAllBytes(Path.Combine(Shipped, "mission_accom_2.ogg"));
        // "missing" has no case here: nothing is written, so the manifest names a file that is not
        // there.
        switch (damage)
        {
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "not ogg": File.WriteAllText(path, "RIFF this is no sound at all"); break;
            case "cut in its set-up": File.WriteAllBytes(path, real[..100]); break;
            // Two thirds of the bytes keep the headers whole and end within the sound: 9000 bytes
            // would become 6000.
            case "cut in its sound": File.WriteAllBytes(path, real[..(real.Length * 2 / 3)]); break;
        }
        // The fault is announced before the bank is asked, and its text must carry both the path
        // and the reason for this kind of damage.
        ExpectFault($"voice line 'mission_accom_2': {path} {why}");
        var bank = new VoiceBank(dir);

        var clip = bank.Clip("mission_accom_2");
        Assert.True(clip.IsValid);
        Assert.InRange(clip.Length, 0.4f, 3f);
        Assert.Contains(clip.FloatSamples!, s => MathF.Abs(s) > 0.3f);
        Assert.Same(clip, bank.Clip("mission_accom_2"));
        Assert.Single(Logged, l => l.Contains("voice line 'mission_accom_2'"));
    }

    [Fact]
    public void An_id_not_in_the_table_barks_with_a_warning()
    {
        ExpectFault("voice line 'no_such_line' is not in the voice table");
        var clip = VoiceLines.Clip("no_such_line");
        Assert.True(clip.IsValid);
        Assert.True(clip.Length > 0.3f);
    }
}
