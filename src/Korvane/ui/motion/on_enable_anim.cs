using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane;

/// <summary>Plays one clip each time its object is shown and hides the object when the clip is over (a muzzle flash, a burst).</summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class on_enable_anim : Component
#pragma warning restore CS8981
{
    public AnimationPlayer? anim;
    public string anim_name = "fired_anim_1";

    WaitForSeconds? _wait;

    protected override void Awake() => anim ??= GetComponent<AnimationPlayer>();

    protected override void OnEnable()
    {
        if (anim == null || !anim.CrossFade(anim_name))
        {
            Log.Warn($"on_enable_anim on '{Name}': no clip '{anim_name}' to play; the object stays.");
            return;
        }
        _wait ??= new WaitForSeconds(0f);
        _wait.Seconds = anim.GetClipLength(anim_name);
        StartCoroutine(HideAfterClip());
    }

    IEnumerator HideAfterClip()
    {
        yield return _wait;
        GameObject.SetActive(false);
    }
}
