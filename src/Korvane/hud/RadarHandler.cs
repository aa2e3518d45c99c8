using Korvane.Engine;

namespace Korvane;

/// <summary>On the object tagged "HudCanvas": tells the HUD which object is the radar.</summary>
public class RadarHandler : Component
{
    public GameObject? Radar;
}
