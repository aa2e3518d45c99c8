using Korvane.Engine;

namespace Korvane;

/// <summary>A soldier's hit points and death. (Being built: see the kit work.)</summary>
public class NpcDamageReceiver : Component
{
    public bool CanGetDamage = true;
    public bool CanBlink;
    public bool IsCompanion;
}
