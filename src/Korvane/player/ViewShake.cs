using Korvane.Engine;

namespace Korvane;

/// <summary>Camera shake on the main camera; enabling it shakes the view. (Being built with the camera work.)</summary>
public class ViewShake : Component
{
}
