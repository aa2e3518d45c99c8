namespace Korvane.Engine.Navigation;

/// <summary>The agent the mesh is baked for, and the grid resolution.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Side of one grid cell in metres. Smaller is more precise and costs memory and search time.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Walkable ground keeps the agent's centre this far from walls, obstacles and drops.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Obstacles lower than ground plus this height (and higher than a step) block a cell.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Height of a ledge the agent can step up or down between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Largest grid (cells) a bake may allocate; a bigger level gets coarser cells instead.</summary>
    public int MaxCells { get; set; } = 2048 * 2048;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();

    /// <summary>A copy with nonsense values replaced by defaults (with a log line each).</summary>
    internal NavMeshBuildSettings Sanitized()
    {
        var s = Clone();
        if (!(s.CellSize >= 0.05f && s.CellSize <= 50f))
        {
            Log.Warn($"NavMesh: cell size {CellSize} is not usable; baking with 0.5 m.");
            s.CellSize = 0.5f;
        }
        if (!(s.AgentRadius >= 0f) || float.IsInfinity(s.AgentRadius))
        {
            Log.Warn($"NavMesh: agent radius {AgentRadius} is not usable; baking with 0.5 m.");
            s.AgentRadius = 0.5f;
        }
        if (!(s.AgentHeight > 0f) || float.IsInfinity(s.AgentHeight))
        {
            Log.Warn($"NavMesh: agent height {AgentHeight} is not usable; baking with 2 m.");
            s.AgentHeight = 2f;
        }
        if (!(s.MaxSlope >= 0f && s.MaxSlope <= 89f))
        {
            float fixedSlope = float.IsNaN(s.MaxSlope) ? 45f : Math.Clamp(s.MaxSlope, 0f, 89f);
            Log.Warn($"NavMesh: max slope {MaxSlope} is outside 0..89 degrees; baking with {fixedSlope}.");
            s.MaxSlope = fixedSlope;
        }
        if (!(s.StepHeight >= 0f) || float.IsInfinity(s.StepHeight))
        {
            Log.Warn($"NavMesh: step height {StepHeight} is not usable; baking with 0.4 m.");
            s.StepHeight = 0.4f;
        }
        if (s.MaxCells < 64) s.MaxCells = 64;
        return s;
    }
}
