using Korvane.Engine;

namespace Korvane;

public partial class AI
{
    /// <summary>A routine body kept by one soldier's brain, which it drives.</summary>
    abstract class SoldierRoutine : RoutineBody
    {
        protected readonly AI _ai;

        protected SoldierRoutine(AI ai, string name) : base(name) { _ai = ai; }
    }
}
