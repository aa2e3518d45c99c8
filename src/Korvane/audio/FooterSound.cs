using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>Plays its object's audio source when an animation or a scene binding calls <see cref="PLaySound"/>.</summary>
public class FooterSound : Component
{
    public void PLaySound()
    {
        var src = GetComponent<AudioSource>();
        if (src != null && src.IsActiveAndEnabled) src.Play();
    }
}
