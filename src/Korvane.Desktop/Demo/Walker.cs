using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane.Desktop.Demo;

/// <summary>Walks its agent between two points; a wall between them makes it path around.</summary>
public sealed class Walker : Component
{
    public Vector3 A, B;
    bool _toB = true;

    protected internal override void Start() => GetComponent<NavMeshAgent>()?.SetDestination(B);

    protected internal override void Update()
    {
        var agent = GetComponent<NavMeshAgent>();
        if (agent == null || agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + 0.1f) return;
        _toB = !_toB;
        agent.SetDestination(_toB ? B : A);
    }
}
