using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Input;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>
/// Turns the primary pointer button into press and drag events on scene objects: a press goes to the object whose
/// collider is nearest under the pointer, along the ray that <see cref="ScreenRay"/> gives for the pointer's screen
/// position; drags go to that object until the button is released. Runs once per frame, after the input and the UI.
/// </summary>
public sealed class ObjectPointerEvents
{
    private readonly InputState _input;
    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly LogService _log;
    private SceneObject? _pressed;

    internal ObjectPointerEvents(InputState input, PhysicsWorld physics, World world, LogService log)
    {
        _input = input;
        _physics = physics;
        _world = world;
        _log = log;
    }

    /// <summary>
    /// The world ray through a screen point in pixels (from the top-left corner), or null when there is no camera
    /// to make one; the graphics layer sets it to its main camera's. Without it no object hears the pointer.
    /// </summary>
    public Func<Vector2, Ray?>? ScreenRay { get; set; }

    /// <summary>The object that the button went down on and is still held over, or null.</summary>
    public SceneObject? Pressed => _pressed is { } pressed && pressed ? pressed : null;

    internal void RunFrame()
    {
        if (_world.EditMode)
        {
            _pressed = null;
            return;
        }
        if (_input.PrimaryWentDown)
        {
            _pressed = null;
            if (ScreenRay?.Invoke(_input.PointerPosition) is { } ray && _physics.RayCast(ray, out var hit))
            {
                _pressed = hit.SceneObject;
                Tell<IPointerPressReceiver>(_pressed, static r => r.OnPointerPress());
            }
        }
        else if (_input.PrimaryHeld && Pressed is { } dragged)
        {
            Tell<IPointerDragReceiver>(dragged, static r => r.OnPointerDrag());
        }
        if (!_input.PrimaryHeld)
        {
            _pressed = null;
        }
    }

    private void Tell<TReceiver>(SceneObject obj, Action<TReceiver> callback) where TReceiver : class
    {
        // By index: a receiver may add components, and destruction waits for the frame's end.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is TReceiver receiver && components[i].IsActiveAndEnabled)
            {
                try
                {
                    callback(receiver);
                }
                catch (Exception e)
                {
                    _log.WriteException(e);
                }
            }
        }
    }
}
