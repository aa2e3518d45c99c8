using Korvane.Engine;

namespace Korvane;

/// <summary>The soldiers' registry on the object named "NPC Manager". (Being built: see the kit work.)</summary>
public class NpcRegistry : Component
{
    public readonly List<AI> Npcs = new();
}
