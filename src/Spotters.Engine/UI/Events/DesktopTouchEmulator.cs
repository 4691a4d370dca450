using System.Numerics;
using Spotters.Engine.Input;

namespace Spotters.Engine.UI;

/// <summary>
/// Touches from a mouse: the primary button is touch 0. A right-button drag is a two-finger pinch: the fingers sit
/// mirrored about the point where the right button went down, starting <see cref="StartSpread"/> pixels apart, and
/// dragging away from that point spreads them (zoom in), towards it pinches them. Positions are window pixels, y down.
/// </summary>
public sealed class DesktopTouchEmulator
{
    public const float StartSpread = 120f;

    private readonly List<Touch> _touches = new(2);
    private bool _leftWasDown;
    private bool _pinching;
    private Vector2 _pinchCentre;
    private Vector2 _pinchGrab;
    private Vector2 _last0;
    private Vector2 _last1;

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Feeds one frame of mouse state; the result is in <see cref="Touches"/> (and written to the input).</summary>
    public void Update(InputState input)
    {
        _touches.Clear();
        var pos = input.PointerPosition;
        var right = input.IsDown(PointerButton.Secondary) || input.WasReleased(PointerButton.Secondary);
        if (right && !_pinching && input.IsDown(PointerButton.Secondary))
        {
            _pinching = true;
            _pinchCentre = pos;
            _pinchGrab = pos;
            var half = new Vector2(StartSpread / 2, 0);
            _last0 = pos - half;
            _last1 = pos + half;
            _touches.Add(new Touch(0, _last0, TouchPhase.Began));
            _touches.Add(new Touch(1, _last1, TouchPhase.Began));
        }
        else if (_pinching)
        {
            var offset = new Vector2(StartSpread / 2, 0) + (pos - _pinchGrab);
            var p0 = _pinchCentre - offset;
            var p1 = _pinchCentre + offset;
            var ended = !input.IsDown(PointerButton.Secondary);
            var phase0 = ended ? TouchPhase.Ended : p0 != _last0 ? TouchPhase.Moved : TouchPhase.Stationary;
            var phase1 = ended ? TouchPhase.Ended : p1 != _last1 ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, p0, phase0));
            _touches.Add(new Touch(1, p1, phase1));
            _last0 = p0;
            _last1 = p1;
            if (ended)
                _pinching = false;
        }
        else
        {
            var down = input.IsDown(PointerButton.Primary);
            if (down || _leftWasDown)
            {
                var phase = down && !_leftWasDown ? TouchPhase.Began
                    : !down ? TouchPhase.Ended
                    : pos != _last0 ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches.Add(new Touch(0, pos, phase));
                _last0 = pos;
            }
        }

        _leftWasDown = input.IsDown(PointerButton.Primary);
        input.SetTouches(_touches);
    }
}
