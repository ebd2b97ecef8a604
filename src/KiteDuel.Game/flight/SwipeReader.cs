using System.Numerics;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Flight;

/// <summary>
/// Turns finished touches into taps: a touch that travels up the screen lets string out, one that travels down
/// pulls it in. A touch that starts on the joystick steers and never counts as a swipe.
/// </summary>
public sealed class SwipeReader
{
    /// <summary>Vertical travel, in canvas pixels, beyond which a finished touch counts as a swipe.</summary>
    public const float Threshold = 30f;

    /// <summary>Where the last touch began and ended.</summary>
    public Vector2 Start, End;
    /// <summary>The touch under way may still become a swipe.</summary>
    public bool Armed;
    /// <summary>The last finished touch, or the KHECH button or pull key, pulled string in.</summary>
    public bool PullPressed;

    private long _pullFrame = -1;

    /// <summary>The KHECH button or the pull key pulled in during frame <paramref name="frame"/>.</summary>
    public void MarkPull(long frame)
    {
        PullPressed = true;
        _pullFrame = frame;
    }

    public void Read(InputState input, long frame, Action letOut, Action pullIn)
    {
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                Start = End = touch.Position;
                Armed = !input.GetButtonDown(VirtualJoystick.PressButton);
            }
            if (touch.Phase == TouchPhase.Ended)
            {
                End = touch.Position;
                // A pull from the KHECH button or a key this frame reels in like a downward swipe; the
                // click that pressed the button must not take that away again.
                PullPressed = _pullFrame == frame;
                float dy = Start.Y - End.Y;
                if (dy < -Threshold && Armed)
                {
                    Armed = false;
                    letOut();
                }
                else if (dy > Threshold && Armed)
                {
                    Armed = false;
                    PullPressed = true;
                    pullIn();
                }
            }
        }
    }
}
