using Gildmere.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// Feeds the engine's input from raylib's devices once per frame: mouse or first touch, and the keys. A key
/// pressed and released between two frames is still fed as a press and a release (raylib queues key presses);
/// mouse buttons come from <see cref="PointerEvents"/> where the display gives its button events, else from
/// raylib's held state.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeys();
    private static readonly Key[] ByDevice = BuildLookup();

    private readonly InputState _input;
    private readonly PointerEvents? _pointer;

    public RaylibInput(InputState input)
    {
        _input = input;
        _pointer = PointerEvents.TryOpen();
    }

    /// <summary>Whether mouse buttons are read as events (every click seen) rather than as held state once a frame.</summary>
    public bool ReadsButtonEvents => _pointer != null;

    public void Poll()
    {
        var touching = RL.GetTouchPointCount() > 0;
        _input.SetPointer(touching ? RL.GetTouchPosition(0) : RL.GetMousePosition());
        if (_pointer != null)
        {
            _pointer.Feed(_input, RL.IsCursorOnScreen());
        }
        else
        {
            _input.SetPrimaryHeld(touching || RL.IsMouseButtonDown(MouseButton.Left));
        }
        // Presses raylib queued since the last frame: one that is no longer held was a tap within the frame.
        for (var device = RL.GetKeyPressed(); device != 0; device = RL.GetKeyPressed())
        {
            var key = device >= 0 && device < ByDevice.Length ? ByDevice[device] : Key.None;
            if (key != Key.None)
            {
                _input.SetKeyHeld(key, false);
                _input.SetKeyHeld(key, true);
            }
        }
        foreach (var (key, device) in Keys)
        {
            var held = RL.IsKeyDown(device) || (key == Key.Escape && RL.IsKeyDown(KeyboardKey.Back));
            _input.SetKeyHeld(key, held);
        }
    }

    public void Dispose() => _pointer?.Dispose();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
        };
        for (var i = 0; i < 26; i++)
        {
            keys.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            keys.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            keys.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        return [.. keys];
    }

    // The device's back key is read as escape.
    private static Key[] BuildLookup()
    {
        var lookup = new Key[(int)KeyboardKey.KeyboardMenu + 1];
        foreach (var (key, device) in Keys)
        {
            lookup[(int)device] = key;
        }
        lookup[(int)KeyboardKey.Back] = Key.Escape;
        return lookup;
    }
}
