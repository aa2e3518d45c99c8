using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The on/off picture of the music or sound switch. "sprite_swap" (music) and "sprite_swap2" (sound), sent by the
/// menu after it flipped the switch, show the new state; switching off stores the volume 0 and keeps the old one,
/// switching on puts the kept volume back.
/// </summary>
public class sprite_switch : Component
{
    public GameObject? on, off;
    public bool isMusic;

    protected override void Awake() => Show();

    protected override void OnEnable() => Show();

    void Show()
    {
        bool isOff = PlayerPrefs.GetString(isMusic ? GameManager1.MusicKey : GameManager1.SoundKey) == "yes";
        off?.SetActive(isOff);
        on?.SetActive(!isOff);
    }

    public void sprite_swap() => Swap(music: true);

    public void sprite_swap2() => Swap(music: false);

    void Swap(bool music)
    {
        bool isOff = PlayerPrefs.GetString(music ? GameManager1.MusicKey : GameManager1.SoundKey) == "yes";
        off?.SetActive(isOff);
        on?.SetActive(!isOff);
        GameManager1.SwitchVolume(music, isOff);
    }
}
