/*
 * Start switches the target on and arms the check, after which each Update switches it on again
 * when it is found inactive.
 */
using Korvane.Engine;

namespace Korvane;

#pragma warning disable CS8981 // the name scenes bind it by
/// <summary>Keeps one scene object switched on, whatever else switches it off.</summary>
public class make_active_any_way : Component
#pragma warning restore CS8981
{
    public GameObject? gameobject_must_need_active;
    /// <summary>
    /// Start sets this whatever its earlier value; clearing it later lets the target stay off.
    /// </summary>
    public bool can_be_active;

    protected override void Start()
    {
        if (gameobject_must_need_active != null) gameobject_must_need_active.SetActive(true);
        can_be_active = true;
    }

    protected override void Update()
    {
        var target = gameobject_must_need_active;
        if (can_be_active && target != null && !target.ActiveInHierarchy) target.SetActive(true);
    }
}
