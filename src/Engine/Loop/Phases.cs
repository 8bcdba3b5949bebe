namespace Gildmere.Engine.Loop;

/// <summary>Marker types of the frame loop's top-level phases and of the engine's own steps in them.</summary>
public static class Phases
{
    public sealed class Initialization
    {
        public sealed class TimeUpdate;
    }

    public sealed class EarlyUpdate
    {
        public sealed class InputUpdate;

        public sealed class UiEvents;

        public sealed class ObjectPointerEvents;

        public sealed class MessageDelivery;
    }

    public sealed class FixedUpdate
    {
        public sealed class ComponentFixedUpdate;
    }

    /// <summary>No engine step of its own (a component's start runs just before its first callback): a place for the game's steps.</summary>
    public sealed class PreUpdate;

    public sealed class Update
    {
        public sealed class ComponentUpdate;

        public sealed class TaskContinuations;
    }

    public sealed class PreLateUpdate
    {
        public sealed class ComponentLateUpdate;

        public sealed class ParticleSimulation;
    }

    public sealed class PostLateUpdate
    {
        public sealed class Render;

        public sealed class DestroyPending;
    }
}
