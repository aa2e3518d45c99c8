using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>One spoken radio line: its id (also its file name), the synthesizer voice that speaks it, the words.</summary>
public readonly record struct VoiceLine(string Id, string Voice, string Text);

/// <summary>
/// Every spoken line of the game, as data: id, voice, text. The files under content/voices/ are made from this table
/// by tools/voices/make-voices.sh (its lines.tsv must say the same; a test holds them together). Lines of one set are
/// named set_1, set_2, ...: <see cref="Clips"/> hands a set out for random picks, <see cref="ClipsByNumber"/> for sets
/// indexed by a count (mans_left: entry n says n enemies are left, 1 to 10; entry 0 is empty).
/// A clip is decoded once on first use and shared; a missing or broken file logs one warning and gives a
/// synthesized radio bark instead, so a call-out never goes silent unnoticed.
/// </summary>
public static class VoiceLines
{
    /// <summary>flite voices: the commander on the radio, two soldiers, and the suit's health readout.</summary>
    public const string Commander = "awb", SoldierA = "rms", SoldierB = "kal16", Suit = "slt";

    /// <summary>The most enemies a mans_left line counts.</summary>
    public const int MansLeftMax = 10;

    static readonly VoiceLine[] _all =
    {
        // end of the match: interactive_sound_player's mission_accom and generic_mission_fail (play_fx's
        // mission_accomplish can take mission_accom_1), InGameGUI's GoodJobClip and VictoryClip
        new("mission_accom_1", Commander, "Mission accomplished."),
        new("mission_accom_2", Commander, "Area secured. Good work, soldier."),
        new("generic_mission_fail_1", Commander, "Mission failed."),
        new("generic_mission_fail_2", Commander, "We lost you out there. Mission failed."),
        new("good_job_1", Commander, "Good job!"),
        new("good_job_2", Commander, "Well done, soldier."),
        new("good_job_3", Commander, "Outstanding work. Return to base."),
        new("victory", Commander, "Victory! Our team takes the field."),

        // the fight: interactive_sound_player's sets (enemy_die_sound, mans_left by number, the stingers' arrays,
        // wave_sounds from "wave") and single lines (random_military_sound from "random_military", spotted_sound
        // from "spotted"); play_fx's request_air_strike, open_fire and under_heavy_fire
        new("enemy_die_1", SoldierA, "Enemy down."),
        new("enemy_die_2", SoldierB, "Target neutralized."),
        new("enemy_die_3", SoldierA, "Tango down!"),
        new("mans_left_1", Commander, "One enemy left."),
        new("mans_left_2", Commander, "Two enemies left."),
        new("mans_left_3", Commander, "Three enemies left."),
        new("mans_left_4", Commander, "Four enemies left."),
        new("mans_left_5", Commander, "Five enemies left."),
        new("mans_left_6", Commander, "Six enemies left."),
        new("mans_left_7", Commander, "Seven enemies left."),
        new("mans_left_8", Commander, "Eight enemies left."),
        new("mans_left_9", Commander, "Nine enemies left."),
        new("mans_left_10", Commander, "Ten enemies left."),
        new("dont_waste_bullet_1", Commander, "Don't waste bullets."),
        new("dont_waste_bullet_2", Commander, "Watch your ammo."),
        new("golden_bullet_1", SoldierA, "Nice shot!"),
        new("golden_bullet_2", SoldierB, "Great shot!"),
        new("kill_them_all_1", Commander, "Kill them all!"),
        new("kill_them_all_2", Commander, "Take them all down!"),
        new("you_are_spotted_1", SoldierB, "You've been spotted!"),
        new("you_are_spotted_2", SoldierA, "They can see you!"),
        new("wave_1", Commander, "Here comes the next wave."),
        new("wave_2", Commander, "More hostiles incoming!"),
        new("head_shot", SoldierA, "Head shot!"),
        new("looser", SoldierB, "Loser!"),
        new("random_military", Commander, "Alpha team, hold the line. Over."),
        new("request_air_support", SoldierA, "Requesting air support!"),
        new("request_air_strike", Commander, "Air strike on the way. Take cover!"),
        new("under_heavy_fire", SoldierB, "We're under heavy fire!"),
        new("open_fire", Commander, "Open fire!"),
        new("shoot_for_head", Commander, "Aim for the head."),
        new("try_again", Commander, "Try again."),
        new("try_some_time", Commander, "Try some other time."),
        new("you_are_notgood", Commander, "You're not good enough."),
        new("you_not_forjob", Commander, "You're not cut out for this job."),
        new("spotted", SoldierA, "Enemy spotted!"),

        // game_starter's StartSounds; play_fx's player_killed; the wave system's DeadSound and FirstPoint
        new("start_1", Commander, "Move out!"),
        new("start_2", Commander, "Go, go, go!"),
        new("start_3", Commander, "Lock and load, soldier."),
        new("player_killed_1", SoldierB, "Man down!"),
        new("player_killed_2", SoldierA, "We've lost one!"),
        new("team_death", SoldierB, "Man down!"), // team mode plays it for a death on either side
        new("first_kill", Commander, "First blood!"),

        // envDark's Percent_75, Percent_50, Percent_25 and Percent_15
        new("health_75", Suit, "Health at seventy-five percent."),
        new("health_50", Suit, "Health at fifty percent."),
        new("health_25", Suit, "Health at twenty-five percent. Find cover."),
        new("health_15", Suit, "Warning. Health critical."),

        // the soldier brain's alerts, taunts, order acknowledgements and jokes (SoldierVoices)
        new("soldier_alert_1", SoldierA, "Contact!"),
        new("soldier_alert_2", SoldierB, "There he is!"),
        new("soldier_taunt_1", SoldierB, "Is that all you've got?"),
        new("soldier_taunt_2", SoldierA, "You can't hide forever!"),
        new("soldier_taunt_3", SoldierB, "Give it up!"),
        new("soldier_stay_1", SoldierA, "Holding here."),
        new("soldier_stay_2", SoldierB, "Roger, staying put."),
        new("soldier_follow_1", SoldierA, "Right behind you."),
        new("soldier_follow_2", SoldierB, "On your six."),
        new("soldier_joke_1", SoldierA, "Stop poking me!"),
        new("soldier_joke_2", SoldierB, "Do I look like a button to you?"),
    };

    static VoiceBank? _bank;

    /// <summary>Every line, in the order of the table.</summary>
    public static ReadOnlySpan<VoiceLine> All => _all;

    /// <summary>The bank that reads content/voices/ beside the program (tests, the desktop game and the soak alike).</summary>
    public static VoiceBank Shipped => _bank ??= new VoiceBank(VoiceBank.DefaultFolder);

    /// <summary>The line with this id, or null.</summary>
    public static VoiceLine? Find(string id)
    {
        foreach (var l in _all)
            if (l.Id == id) return l;
        return null;
    }

    /// <summary>The spoken clip of a line, decoded once; a bark (and one warning) when its file cannot be used.</summary>
    public static AudioClip Clip(string id) => Shipped.Clip(id);

    /// <summary>Decodes every shipped line now; for loading screens, so the match decodes nothing.</summary>
    public static void LoadAll() => Shipped.LoadAll();

    /// <summary>The lines set_1, set_2, ... in order, for random picks (empty for an unknown set, with a warning).</summary>
    public static AudioClip[] Clips(string set) => Shipped.Clips(set);

    /// <summary>The lines of a set indexed by their number: entry n is set_n; entries without a line are null.</summary>
    public static AudioClip?[] ClipsByNumber(string set) => Shipped.ClipsByNumber(set);

    /// <summary>Whether an id belongs to a set ("mans_left_3" to "mans_left") and which number it has.</summary>
    internal static bool InSet(string id, string set, out int number)
    {
        number = 0;
        if (id.Length <= set.Length + 1 || !id.StartsWith(set, StringComparison.Ordinal) || id[set.Length] != '_') return false;
        return int.TryParse(id.AsSpan(set.Length + 1), System.Globalization.NumberStyles.None, null, out number) && number > 0;
    }
}
