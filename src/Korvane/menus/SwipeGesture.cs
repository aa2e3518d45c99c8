using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The menus' sideways swipe, shared by the level page and the weapon screen: a first touch let go at least
/// <see cref="MinDistance"/> (scaled with the canvas) away, mostly sideways. The callers keep the press positions in
/// their own fields, which the screens show in their state.
/// </summary>
public static class SwipeGesture
{
    public const float MinDistance = 60f;

    /// <summary>-1 for a swipe to the right (back), 1 for one to the left (on), 0 for none yet; the distance is scaled
    /// with <paramref name="owner"/>'s canvas.</summary>
    public static int Read(ref Vector2 firstPressPos, ref Vector2 secondPressPos, ref Vector2 currentSwipe, ref bool pressSeen, Component owner)
    {
        var input = World.Current.GetSystem<InputSystem>();
        if (input is null || input.TouchCount == 0) return 0;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            firstPressPos = touch.Position;
            pressSeen = true;
        }
        if (touch.Phase != TouchPhase.Ended || !pressSeen) return 0;
        pressSeen = false;
        secondPressPos = touch.Position;
        var travel = secondPressPos - firstPressPos;
        // a click with a little jitter is no swipe
        // the canvas scale is read only once a press ends, not on every frame the screen is up
        float scale = owner.GetComponent<RectTransform>()?.ScreenScale.X ?? 1f;
        if (travel.Length() < MinDistance * scale)
        {
            currentSwipe = Vector2.Zero;
            return 0;
        }
        currentSwipe = Vector2.Normalize(travel);
        if (currentSwipe.Y <= -0.5f || currentSwipe.Y >= 0.5f) return 0;
        if (currentSwipe.X > 0f)
        {
            Log.Info("left swipe");
            return -1;
        }
        if (currentSwipe.X < 0f)
        {
            Log.Info("right swipe");
            return 1;
        }
        return 0;
    }
}
