using System.Numerics;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Core.Showcase;

/// <summary>The small builders the scenes share: child objects, lit materials and drawn shapes.</summary>
public static class SceneParts
{
    public static SceneObject Child(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        return obj;
    }

    /// <summary>A material of the engine's lit shader in <paramref name="color"/>.</summary>
    public static Material Lit(ColorF color)
    {
        var material = new Material(Shader.Find("Lit"));
        material.SetColor("_Color", color);
        return material;
    }

    /// <summary>A material of the engine's sky shader: its colour overhead, at the horizon and below.</summary>
    public static Material Sky(ColorF top, ColorF horizon, ColorF bottom)
    {
        var material = new Material(Shader.Find("Sky"));
        material.SetColor("_TopColor", top);
        material.SetColor("_HorizonColor", horizon);
        material.SetColor("_BottomColor", bottom);
        return material;
    }

    /// <summary>
    /// A child of <paramref name="parent"/> drawing <paramref name="mesh"/>, placed, scaled and turned by
    /// <paramref name="yaw"/> degrees about the vertical within its parent; with a box collider of its size when asked.
    /// </summary>
    public static SceneObject Shape(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0, bool collider = false)
    {
        var obj = Child(parent, name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (collider)
        {
            obj.AddComponent<BoxCollider>();
        }
        return obj;
    }
}
