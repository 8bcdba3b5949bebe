using Gildmere.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>Feeds the engine's input from raylib's devices once per frame: mouse or first touch, and the keys.</summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeys();

    public static void Poll(InputState input)
    {
        var touching = RL.GetTouchPointCount() > 0;
        input.SetPointer(touching ? RL.GetTouchPosition(0) : RL.GetMousePosition());
        input.SetPrimaryHeld(touching || RL.IsMouseButtonDown(MouseButton.Left));
        foreach (var (key, device) in Keys)
        {
            bool held = RL.IsKeyDown(device);
            // The device's back key is read as escape.
            if (key == Key.Escape)
            {
                held = held || RL.IsKeyDown(KeyboardKey.Back);
            }
            input.SetKeyHeld(key, held);
        }
    }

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
}
