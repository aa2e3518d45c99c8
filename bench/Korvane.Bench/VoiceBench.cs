/*
 * Runs five rounds of fetching each voice line from a newly made VoiceBank and reports the fastest
 * round. File sizes are added up afterwards, outside the timed part.
 */
using System.Diagnostics;

namespace Korvane.Bench;

/// <summary>Decoding every shipped voice line once, as a loading screen would: time, the slowest line, memory held.</summary>
internal static class VoiceBench
{
    public static void Run()
    {
        // a fresh bank each round, so every round decodes from the files
        double best = double.MaxValue, slowest = 0;
        long samples = 0;
        for (int round = 0; round < 5; round++)
        {
            var bank = new VoiceBank(VoiceBank.DefaultFolder);
            var all = Stopwatch.StartNew();
            // Reset per round, so the printed total covers one pass over the lines and not five.
            samples = 0;
            double worst = 0;
            foreach (var line in VoiceLines.All)
            {
                var one = Stopwatch.StartNew();
                var clip = bank.Clip(line.Id);
                worst = Math.Max(worst, one.Elapsed.TotalMilliseconds);
                samples += clip.ShortSamples?.Length ?? clip.FloatSamples?.Length ?? 0;
            }
            // The slowest line is taken from the same round as the best total, so the two figures
            // belong together.
            if (all.Elapsed.TotalMilliseconds < best)
            {
                best = all.Elapsed.TotalMilliseconds;
                slowest = worst;
            }
        }
        long fileBytes = 0;
        // GetFiles without a search option looks only in the folder itself, so the total leaves
        // out subfolders.
        foreach (var f in Directory.GetFiles(VoiceBank.DefaultFolder, "*.ogg")) fileBytes += new FileInfo(f).Length;
        Figures.Print("voices_lines", VoiceLines.All.Length, "0");
        Figures.Print("voices_decode_all_ms", best, "0.0");
        Figures.Print("voices_decode_slowest_line_ms", slowest, "0.00");
        Figures.Print("voices_samples_kib", samples * 2 / 1024.0, "0");
        Figures.Print("voices_files_kib", fileBytes / 1024.0, "0");
    }
}
