using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The weapons' sounds (the player's, and the soldiers' rifle reports), synthesized once on first use and shared: a
/// clip is read-only data, so one copy serves every weapon of a kind.
/// </summary>
public static class WeaponSounds
{
    static readonly Dictionary<WeaponKind, AudioClip> _shots = new();
    static AudioClip? _vehicleGun, _reload, _empty, _draw, _throw, _flame, _explosion, _bounce, _npcRifle, _npcSniper;

    /// <summary>A soldier's rifle report.</summary>
    public static AudioClip NpcRifleShot => _npcRifle ??= Synth.Gunshot("npc_rifle_shot", 0.45f, 31);

    /// <summary>A sniper's heavier report.</summary>
    public static AudioClip NpcSniperShot => _npcSniper ??= Synth.Gunshot("npc_sniper_shot", 0.9f, 32);

    /// <summary>A vehicle's or a turret's heavy gun.</summary>
    public static AudioClip VehicleGunShot => _vehicleGun ??= Synth.Gunshot("vehicle_gun_shot", 0.7f, 33);

    public static AudioClip Shot(WeaponKind kind)
    {
        if (_shots.TryGetValue(kind, out var c)) return c;
        c = kind switch
        {
            WeaponKind.Pistol => Synth.Gunshot("pistol_shot", 0.15f, 11),
            WeaponKind.AssaultRifle => Synth.Gunshot("rifle_shot", 0.4f, 12),
            WeaponKind.BattleRifle => Synth.Gunshot("battle_rifle_shot", 0.55f, 13),
            WeaponKind.Shotgun => Synth.Gunshot("shotgun_shot", 0.8f, 14),
            WeaponKind.SniperRifle => Synth.Gunshot("sniper_shot", 0.95f, 15),
            WeaponKind.FlameThrower => Flame(),
            _ => Throw(),
        };
        _shots[kind] = c;
        return c;
    }

    /// <summary>Magazine out, magazine in: two metallic clicks.</summary>
    public static AudioClip Reload()
    {
        if (_reload is not null) return _reload;
        int rate = Synth.DefaultSampleRate;
        var buf = new float[(int)(0.6f * rate)];
        var clack = new SynthVoice(Waveform.Square, 0.05f, 900f) { EndFrequency = 400f, Envelope = Envelope.Percussive(0.04f), Volume = 0.35f };
        var rattle = new SynthVoice(Waveform.Noise, 0.07f) { Envelope = Envelope.Percussive(0.05f), LowPass = 3000f, Volume = 0.4f, Seed = 21 };
        var seat = new SynthVoice(Waveform.Noise, 0.06f) { Envelope = Envelope.Percussive(0.05f), LowPass = 4000f, Volume = 0.5f, Seed = 22 };
        Synth.AddTo(buf, clack, rate);
        Synth.AddTo(buf, rattle, rate);
        Synth.AddTo(buf, seat, rate, 0.42f);
        Synth.AddTo(buf, clack, rate, 0.45f);
        Synth.Normalize(buf);
        return _reload = Synth.ToClip("reload", buf, rate);
    }

    /// <summary>Trigger on an empty chamber.</summary>
    public static AudioClip Empty() => _empty ??= Synth.Click("dry_fire");

    /// <summary>A weapon brought up.</summary>
    public static AudioClip Draw() => _draw ??= Synth.ToClip("weapon_draw", Synth.Mix(Synth.DefaultSampleRate,
        new SynthVoice(Waveform.Noise, 0.12f) { Envelope = Envelope.Percussive(0.1f), LowPass = 1800f, Volume = 0.4f, Seed = 23 },
        new SynthVoice(Waveform.Square, 0.04f, 700f) { Envelope = Envelope.Percussive(0.03f), Volume = 0.2f }));

    /// <summary>The whoosh of a throw.</summary>
    public static AudioClip Throw() => _throw ??= Synth.ToClip("grenade_throw", Synth.Render(
        new SynthVoice(Waveform.Noise, 0.25f) { Envelope = new Envelope(0.08f, 0.17f, 0f, 0f), LowPass = 1200f, Volume = 0.5f, Seed = 24 }));

    /// <summary>One burst of the flamethrower's roar (played again for every flame pulse).</summary>
    public static AudioClip Flame() => _flame ??= Synth.ToClip("flame", Synth.Mix(Synth.DefaultSampleRate,
        new SynthVoice(Waveform.Noise, 0.16f) { Envelope = new Envelope(0.02f, 0.1f, 0.5f, 0.04f), LowPass = 700f, Volume = 0.8f, Seed = 25 },
        new SynthVoice(Waveform.Noise, 0.16f) { Envelope = new Envelope(0.01f, 0.12f, 0.2f, 0.03f), LowPass = 2500f, Volume = 0.25f, Seed = 26 }));

    public static AudioClip Explosion() => _explosion ??= Synth.Explosion("grenade_explosion", 1.6f, 27);

    /// <summary>A grenade knocking on the ground.</summary>
    public static AudioClip Bounce() => _bounce ??= Synth.ToClip("grenade_bounce", Synth.Render(
        new SynthVoice(Waveform.Sine, 0.08f, 260f) { EndFrequency = 120f, Envelope = Envelope.Percussive(0.06f), Volume = 0.4f }));
}
