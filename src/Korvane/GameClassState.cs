/*
 * Hands the engine's ClassState one entry per listed class, so that static state from one run does
 * not leak into the next within the same process. Classes whose statics change during a run pass
 * their own ResetClassState method, which is only handed over here and not called. Classes whose
 * statics may outlive a run pass a sentence giving the reason instead. Tags and GameScenes hold
 * nothing but constants, so they need no entry.
 */
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The game's entries in <see cref="ClassState"/>: every class of the game with statics is named here, with its reset
/// or with why a reset leaves it alone. A class that gains a static is added here (tests fail until it is).
/// </summary>
public static class GameClassState
{
    /// <summary>Adds the game's classes to the registry; calling it again changes nothing.</summary>
    public static void Register()
    {
        // state of the run: what a fresh process starts with
        ClassState.Register(typeof(GameManager), GameManager.ResetClassState);
        ClassState.Register(typeof(GameManager1), GameManager1.ResetClassState);
        ClassState.Register(typeof(InGameGUI), InGameGUI.ResetClassState);
        ClassState.Register(typeof(LogController), LogController.ResetClassState);
        ClassState.Register(typeof(FlameThrougher), FlameThrougher.ResetClassState);
        ClassState.Register(typeof(LookController), LookController.ResetClassState);
        ClassState.Register(typeof(GameSettings), GameSettings.ResetClassState);
        ClassState.Register(typeof(links), links.ResetClassState);
        ClassState.Register(typeof(game_starter), game_starter.ResetClassState);
        ClassState.Register(typeof(RangeTarget), RangeTarget.ResetClassState);
        ClassState.Register(typeof(Share), Share.ResetClassState);
        ClassState.Register(typeof(rate_us_panel), rate_us_panel.ResetClassState);
        // The reset turns IsDevelopment off and does not read the command line or the environment
        // again, so a development run stays a player's build after it until Decide is called once
        // more.
        ClassState.Register(typeof(BuildFlags), BuildFlags.ResetClassState);
        ClassState.Register(typeof(infinite_object), infinite_object.ResetClassState);
        ClassState.Register(typeof(Nl_DragObject), Nl_DragObject.ResetClassState);
        ClassState.Register(typeof(main_menu_1), main_menu_1.ResetClassState);
        ClassState.Register(typeof(preloadingscene), preloadingscene.ResetClassState);
        // Clears Current and SentCount and drops every subscriber of Sent, so a listener has to
        // subscribe again after a reset. The answer under StoreKey is left in PlayerPrefs: a
        // stored 1 still makes Stored return true while Current is null.
        ClassState.Register(typeof(AdConsent), AdConsent.ResetClassState);
        ClassState.Register(typeof(game_data), game_data.ResetClassState);
        ClassState.Register(typeof(weapon_selection), weapon_selection.ResetClassState);
        // Puts both delegates back on the system clock, so a fixed day set by one test does not
        // reach the next.
        ClassState.Register(typeof(AdClock), AdClock.ResetClassState);
        ClassState.Register(typeof(AdManager), AdManager.ResetClassState);
        ClassState.Register(typeof(AdServices), AdServices.ResetClassState);
        ClassState.Register(typeof(read_date), read_date.ResetClassState);
        ClassState.Register(typeof(read_date_starter), read_date_starter.ResetClassState);
        ClassState.Register(typeof(Get_Data_From_Server), Get_Data_From_Server.ResetClassState);
        ClassState.Register(typeof(Custom_Interstitial), Custom_Interstitial.ResetClassState);
        ClassState.Register(typeof(Language_Changer_Manager), Language_Changer_Manager.ResetClassState);
        ClassState.Register(typeof(Translate), Translate.ResetClassState);
        ClassState.Register(typeof(show_values), show_values.ResetClassState);

        // generated once on first use and never changed after: the same for every run
        const string Generated = "content generated on first use, never changed after";
        // Keep takes no reset method, so whatever these classes hold carries over as it is. One
        // that starts to hold values of a run has to move to Register with a reset of its own.
        ClassState.Keep(typeof(DeathSounds), Generated);
        ClassState.Keep(typeof(BuiltInHouseAds), Generated);
        ClassState.Keep(typeof(WreckDebris), Generated);
        ClassState.Keep(typeof(SoldierVoices), Generated);
        ClassState.Keep(typeof(VehicleMeshes), Generated);
        ClassState.Keep(typeof(VehicleSounds), Generated);
        ClassState.Keep(typeof(VehicleTemplates), Generated);
        ClassState.Keep(typeof(AirStrikeModels), Generated);
        ClassState.Keep(typeof(KitSounds), Generated);
        ClassState.Keep(typeof(SoldierAnim), Generated);
        ClassState.Keep(typeof(WeaponModels), Generated);
        ClassState.Keep(typeof(WeaponSounds), Generated);
        ClassState.Keep(typeof(CueSounds), Generated);
        ClassState.Keep(typeof(MusicTracks), Generated);
        ClassState.Keep(typeof(BattleSounds), Generated);
        ClassState.Keep(typeof(VoiceLines), "the shipped voice files, decoded once on first use, never changed after");
        ClassState.Keep(typeof(HudSprites), Generated);
        ClassState.Keep(typeof(FlagPictures), Generated);
        ClassState.Keep(typeof(LevelButtonPulse), Generated);
        ClassState.Keep(typeof(LevelPageSlide), Generated);
        ClassState.Keep(typeof(LevelTables), "level tables built once from the difficulty curve");
        // Its list is a static readonly field filled by reflection over the public string
        // constants, which cannot change while the process runs, so collecting again would give
        // the same names. The list leaves itself out because it is not a literal.
        ClassState.Keep(typeof(MessageNames), "the message names, read once from its own constants");
        ClassState.Keep(typeof(WeaponHits), "one boxed damage amount reused so a hit allocates nothing");
    }
}
