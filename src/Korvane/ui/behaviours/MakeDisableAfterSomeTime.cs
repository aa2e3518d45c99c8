using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Hides its object <see cref="WaitTime"/> seconds of real time after it is shown, so a toast goes on time in a
/// paused game too. <see cref="diable_after"/> is the game-time one.
/// </summary>
public class MakeDisableAfterSomeTime : Component
{
    public float WaitTime = 1f;

    // one body per component, made with it (while loading: it is first shown in play) and started again on every
    // showing, so a showing makes nothing
    HideRoutine _hide;

    public MakeDisableAfterSomeTime() { _hide = new HideRoutine(this); }

    // a copy hides itself, not the original
    protected override void OnCloned(Component original) => _hide = new HideRoutine(this);

    protected override void OnEnable()
    {
        _hide.Wait.Seconds = WaitTime;
        StartCoroutine(_hide);
    }

    /// <summary>Waits <see cref="WaitTime"/> seconds of real time, then switches the object off.</summary>
    sealed class HideRoutine : RoutineBody
    {
        readonly MakeDisableAfterSomeTime _owner;
        public readonly WaitForSecondsRealtime Wait = new(0f);

        public HideRoutine(MakeDisableAfterSomeTime owner) : base("HideLater") { _owner = owner; }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    Current = Wait;
                    State = 1;
                    return true;
                case 1:
                    State = 2;
                    _owner.GameObject.SetActive(false);
                    return false;
            }
            return false;
        }
    }
}
