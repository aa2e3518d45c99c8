using Korvane.Engine;

namespace Korvane;

/// <summary>The vehicle kit's AI car. (Being built: see the kit work.)</summary>
public class AiCarController : Component
{
    public bool attack;
    public bool move;
    public bool EngineRunning { get; protected set; }

    public virtual void StartEngine() => EngineRunning = true;
    public virtual void StopEngine() => EngineRunning = false;
    public virtual void SetKinematic(bool kinematic) { }
}
