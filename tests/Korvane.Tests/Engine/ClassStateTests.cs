/*
 * Guards against static state leaking from one test into the next. Two tests walk types by
 * reflection and compare their changeable static fields with the ClassState registry in both
 * directions: no class may be absent, and no entry may be without statics. The others change real
 * statics, call ClassState.ResetAll and check that the starting values are back.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Tests.Engine;

public class ClassStateTests : EngineTest
{
    static readonly Assembly[] Assemblies = { typeof(World).Assembly, typeof(GameManager).Assembly };

    /// <summary>
    /// Statics a test could leave behind: writable fields (auto-property and event fields included), and read-only
    /// fields holding a collection that can grow.
    /// </summary>
    static IEnumerable<FieldInfo> StateFields(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.IsLiteral) continue;
            // A readonly int is skipped, but a readonly List is yielded: its reference is fixed
            // while its contents outlive the test.
            if (!f.IsInitOnly || IsGrowingCollection(f.FieldType)) yield return f;
        }
    }

    /// <summary>
    /// The "or" belongs to the pattern, so this reads: generic, in one of the two namespaces, and
    /// not a struct. It goes by the declared field type, so a readonly array does not count.
    /// </summary>
    static bool IsGrowingCollection(Type type) =>
        type.IsGenericType && type.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent"
        && !type.IsValueType;

    static bool CompilerMade(Type t) =>
        t.Name.Contains('<') || t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    /// <summary>
    /// Climbs until a type is itself registered or kept, or has no class around it. A nested class
    /// with its own entry therefore answers for itself.
    /// </summary>
    static Type Owner(Type t)
    {
        // a nested class's statics belong with the class around it
        while (t.DeclaringType is { } outer && !ClassState.IsRegistered(t) && !ClassState.IsKept(t)) t = outer;
        return t;
    }

    [Fact]
    public void Every_class_with_statics_is_in_the_registry()
    {
        var missing = new List<string>();
        foreach (var asm in Assemblies)
            foreach (var t in asm.GetTypes())
            {
                if (CompilerMade(t) || t == typeof(ClassState)) continue;
                var owner = Owner(t);
                if (ClassState.IsRegistered(owner) || ClassState.IsKept(owner)) continue;
                foreach (var f in StateFields(t)) missing.Add($"{t.FullName}.{f.Name}");
            }
        Assert.True(missing.Count == 0,
            "statics with no reset: register the class in GameClassState (or the engine's ClassState), or keep it there with a reason:\n  "
            + string.Join("\n  ", missing));
    }

    [Fact]
    public void The_registry_names_only_classes_that_keep_statics()
    {
        var stale = new List<string>();
        foreach (var t in ClassState.Registered.Concat(ClassState.Kept))
        {
            bool any = false;
            foreach (var _ in StateFields(t)) any = true;
            // Owner charges a nested class's statics to the class around it, so an entry whose
            // statics all sit in a nested class is not stale.
            foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var _ in StateFields(nested)) any = true;
            if (!any) stale.Add(t.FullName!);
        }
        Assert.True(stale.Count == 0, "in the registry without statics: " + string.Join(", ", stale));
    }

    /// <summary>
    /// Each row holds a label, a change, and a check that must be false after the change and true
    /// after the reset. Starting values are not all zero: level_no returns to 1. Delegates compare
    /// by target and method, which lets IsIPhone be matched with OperatingSystem.IsIOS.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> Cases => new()
    {
        { "match mode and counters", () => { GameManager.ModeNum = 1; GameManager.level_no = 7; GameManager.soldier_killed = 3; },
            () => GameManager.ModeNum == 0 && GameManager.level_no == 1 && GameManager.soldier_killed == 0 },
        { "helicopter under way", () => game_starter.heli_work_started = true, () => !game_starter.heli_work_started },
        { "gift shown", () => InGameGUI.IsGiftShown = true, () => !InGameGUI.IsGiftShown },
        { "mute flags", () => { GameManager1.isMusicMute = true; GameManager1.make_weapon_selection = true; },
            () => !GameManager1.isMusicMute && !GameManager1.make_weapon_selection },
        { "look sensitivity", () => LookController.sensitivity = 9f, () => LookController.sensitivity == 1.5f },
        { "store links and platform", () => { links.rate_us_link = "x"; links.IsIPhone = () => true; },
            () => links.rate_us_link == "" && links.IsIPhone == OperatingSystem.IsIOS },
        { "development build", () => BuildFlags.Decide(true, null), () => !BuildFlags.IsDevelopment },
        { "range hits", () => RangeTarget.TotalHits = 12, () => RangeTarget.TotalHits == 0 },
        { "share bridge", () => Share.sharePluginClass = (_, _, _) => { }, () => Share.sharePluginClass is null },
        { "log switches", () => { LogController.can_show_logs = false; LogController.server_down = true; },
            () => Log.Enabled && !LogController.server_down },
        { "screen", () => { Screen.SetSize(300, 200); Screen.CursorLocked = true; },
            () => Screen.Width == 1280 && Screen.Height == 720 && !Screen.CursorLocked },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reset_puts_back_what_a_fresh_process_has(string what, Action change, Func<bool> fresh)
    {
        change();
        // Without this, a change equal to the starting value would let the row pass even if the
        // reset did nothing.
        Assert.False(fresh(), what + ": the change did not take");
        ClassState.ResetAll();
        Assert.True(fresh(), what + ": not put back");
    }

    [Fact]
    public void Random_numbers_start_over_as_in_a_fresh_process()
    {
        ClassState.ResetAll();
        int first = Rand.Range(0, 1_000_000);
        // Moves the generator on, so without a reset the last draw would match the first only by a
        // one in a million chance.
        Rand.Range(0, 1_000_000);
        ClassState.ResetAll();
        Assert.Equal(first, Rand.Range(0, 1_000_000));
    }

    [Fact]
    public void Registering_a_class_again_replaces_its_reset()
    {
        int before = ClassState.Registered.Count();
        GameClassState.Register();
        Assert.Equal(before, ClassState.Registered.Count());
    }
}
