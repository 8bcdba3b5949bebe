using System.Numerics;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Input;

/// <summary>What the player does with pointer and keys in the current frame.</summary>
public static class UserInput
{
    public static Vector2 PointerPosition => Running<InputState>.Instance.PointerPosition;

    public static bool PrimaryHeld => Running<InputState>.Instance.PrimaryHeld;

    public static bool PrimaryWentDown => Running<InputState>.Instance.PrimaryWentDown;

    public static bool PrimaryWentUp => Running<InputState>.Instance.PrimaryWentUp;

    public static bool KeyHeld(Key key) => Running<InputState>.Instance.KeyHeld(key);

    /// <summary>The key went down in this frame; the device's back key reads as <see cref="Key.Escape"/>.</summary>
    public static bool KeyWentDown(Key key) => Running<InputState>.Instance.KeyWentDown(key);

    public static bool KeyWentUp(Key key) => Running<InputState>.Instance.KeyWentUp(key);
}
