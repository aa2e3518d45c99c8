using Korvane.Engine;

namespace Korvane;

/// <summary>When this object's particles hit something: show the child effect and shake the view.</summary>
public class particleCollision : Component
{
    public GameObject? child;

    protected override void OnEnable() => child?.SetActive(false);

    protected override void OnParticleCollision(GameObject other)
    {
        child?.SetActive(true);
        var shake = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<ViewShake>();
        if (shake != null) shake.Enabled = true;
    }
}
