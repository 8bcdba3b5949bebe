using System.Numerics;

namespace Gildmere.Engine;

/// <summary>What the player does with pointer and keys in the current frame.</summary>
public static class UserInput
{
    public static Vector2 PointerPosition => EngineContext.Current.Input.PointerPosition;

    public static bool PrimaryHeld => EngineContext.Current.Input.PrimaryHeld;

    public static bool PrimaryWentDown => EngineContext.Current.Input.PrimaryWentDown;

    public static bool PrimaryWentUp => EngineContext.Current.Input.PrimaryWentUp;

    public static bool KeyHeld(Key key) => EngineContext.Current.Input.KeyHeld(key);

    /// <summary>The key went down in this frame; the device's back key reads as <see cref="Key.Escape"/>.</summary>
    public static bool KeyWentDown(Key key) => EngineContext.Current.Input.KeyWentDown(key);

    public static bool KeyWentUp(Key key) => EngineContext.Current.Input.KeyWentUp(key);
}
