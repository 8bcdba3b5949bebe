using System.Numerics;

namespace Gildmere.Engine.Input;

/// <summary>
/// Pointer and keys of one context. The host (or a test) feeds what the devices do; once per frame, at the input
/// step, the engine latches that into this frame's state. Every change fed between two frames is queued, so a
/// press and release that both happen within one frame are still seen: went down in this frame, went up in the next.
/// The Input folder owns pointer and key state and its facade; it uses Core.
/// </summary>
public sealed class InputState
{
    // More changes than this waiting for one button drop their newest press and release, so a stuck device
    // cannot make the queue lag without end.
    private const int MaxPending = 16;

    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    private readonly bool[] _keysFed = new bool[KeyCount];
    private readonly int[] _keysPending = new int[KeyCount];
    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private readonly Vector2[] _primaryAt = new Vector2[MaxPending];
    private Vector2 _pointerFed;
    private bool _primaryFed;
    private int _primaryPending;
    private int _primaryFirst;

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

    /// <summary>Feeds a press (true) or release (false) of the primary button, where the pointer is now; a repeat of the last state changes nothing.</summary>
    public void SetPrimaryHeld(bool held)
    {
        if (held == _primaryFed)
        {
            return;
        }
        _primaryFed = held;
        if (_primaryPending == MaxPending)
        {
            // The newest change undoes the one before it: that press and release are dropped together.
            _primaryPending--;
            return;
        }
        _primaryAt[(_primaryFirst + _primaryPending) % MaxPending] = _pointerFed;
        _primaryPending++;
    }

    /// <summary>Feeds a press (true) or release (false) of <paramref name="key"/>; a repeat of the last state changes nothing.</summary>
    public void SetKeyHeld(Key key, bool held)
    {
        var i = Index(key);
        if (held == _keysFed[i])
        {
            return;
        }
        _keysFed[i] = held;
        _keysPending[i] = _keysPending[i] == MaxPending ? MaxPending - 1 : _keysPending[i] + 1;
    }

    /// <summary>Lets go of everything fed so far (a window that lost focus, a test that starts over).</summary>
    public void ReleaseAll()
    {
        SetPrimaryHeld(false);
        for (var i = 0; i < KeyCount; i++)
        {
            SetKeyHeld((Key)i, false);
        }
    }

    // One change per button and frame: changes alternate, so the next one always flips the latched state.
    internal void Latch()
    {
        PrimaryWentDown = false;
        PrimaryWentUp = false;
        if (_primaryPending > 0)
        {
            PointerPosition = _primaryAt[_primaryFirst];
            _primaryFirst = (_primaryFirst + 1) % MaxPending;
            _primaryPending--;
            PrimaryHeld = !PrimaryHeld;
            PrimaryWentDown = PrimaryHeld;
            PrimaryWentUp = !PrimaryHeld;
        }
        else
        {
            PointerPosition = _pointerFed;
        }
        for (var i = 0; i < KeyCount; i++)
        {
            _keysDown[i] = false;
            _keysUp[i] = false;
            if (_keysPending[i] > 0)
            {
                _keysPending[i]--;
                _keysHeld[i] = !_keysHeld[i];
                _keysDown[i] = _keysHeld[i];
                _keysUp[i] = !_keysHeld[i];
            }
        }
    }

    private static int Index(Key key) => (int)key >= 0 && (int)key < KeyCount
        ? (int)key
        : throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine knows.");
}
