using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane;

/// <summary>Switches its object's animator back on once the house interstitial is off the screen.</summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class check : Component
#pragma warning restore CS8981
{
    public Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        if (anim != null && !Custom_Interstitial.custom_ins_started && !anim.Enabled) anim.Enabled = true;
    }
}
