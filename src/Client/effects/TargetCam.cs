using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>Keeps its object's forward axis pointed at <see cref="target"/>, with the world's up; also while a scene is edited.</summary>
[RunInEditMode]
public class TargetCam : Component
{
    public SceneObject? target;

    protected override void OnUpdate()
    {
        if (target == null)
        {
            return;
        }
        Transform.LookAt(target.Transform.Position, Vector3.UnitY);
    }
}
