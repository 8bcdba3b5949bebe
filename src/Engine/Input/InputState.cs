using System.Numerics;

namespace Gildmere.Engine.Input;

/// <summary>
/// Pointer and keys of one context. The host (or a test) sets what is held right now; once per frame, at the
/// input step, the engine latches that into this frame's state and works out what went down and up since the last.
/// The Input folder owns pointer and key state and its facade; it uses Core.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    private readonly bool[] _keysFed = new bool[KeyCount];
    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private Vector2 _pointerFed;
    private bool _primaryFed;

    /// <summary>Pointer position in screen pixels, from the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PrimaryHeld { get; private set; }

    /// <summary>The primary button (or touch) went down in this frame.</summary>
    public bool PrimaryWentDown { get; private set; }

    /// <summary>The primary button (or touch) was released in this frame.</summary>
    public bool PrimaryWentUp { get; private set; }

    public bool KeyHeld(Key key) => _keysHeld[Index(key)];

    public bool KeyWentDown(Key key) => _keysDown[Index(key)];

    public bool KeyWentUp(Key key) => _keysUp[Index(key)];

    /// <summary>Feeds the pointer position; it counts from the next input step.</summary>
    public void SetPointer(Vector2 position) => _pointerFed = position;

    /// <summary>Feeds whether the primary button is held; it counts from the next input step.</summary>
    public void SetPrimaryHeld(bool held) => _primaryFed = held;

    /// <summary>Feeds whether <paramref name="key"/> is held; it counts from the next input step.</summary>
    public void SetKeyHeld(Key key, bool held) => _keysFed[Index(key)] = held;

    /// <summary>Lets go of everything fed so far (a window that lost focus, a test that starts over).</summary>
    public void ReleaseAll()
    {
        _primaryFed = false;
        Array.Clear(_keysFed);
    }

    internal void Latch()
    {
        PointerPosition = _pointerFed;
        PrimaryWentDown = _primaryFed && !PrimaryHeld;
        PrimaryWentUp = !_primaryFed && PrimaryHeld;
        PrimaryHeld = _primaryFed;
        for (var i = 0; i < KeyCount; i++)
        {
            _keysDown[i] = _keysFed[i] && !_keysHeld[i];
            _keysUp[i] = !_keysFed[i] && _keysHeld[i];
            _keysHeld[i] = _keysFed[i];
        }
    }

    private static int Index(Key key) => (int)key >= 0 && (int)key < KeyCount
        ? (int)key
        : throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine knows.");
}
