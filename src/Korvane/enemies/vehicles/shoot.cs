using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

#pragma warning disable CS8981 // the animation events call the gun's sound by this name

/// <summary>The shot sound of an animated gun: an animation event calls <see cref="shooting"/>.</summary>
public class shoot : Component
{
    AudioSource? _source;

    public void shooting()
    {
        _source ??= GetComponent<AudioSource>();
        if (_source != null && _source.Clip != null && _source.IsActiveAndEnabled) _source.Play();
    }
}
