using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace DiamondRender;

/// <summary>
/// Renders its object's mesh as a cut gem. The gem shader traces the view ray inside the convex gem, so it gets,
/// per renderer, the optical settings, the matrix from the world into the mesh's centred space and the table of
/// the mesh's distinct face planes (made by <see cref="Setup"/>), and reads the environment cube map of the
/// material (made by <see cref="CaptureEnvironment"/>). Runs while a scene is edited too.
/// </summary>
[RunInEditMode]
[RequiresComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed class DiamondRenderer : Component
{
    // The plane table keeps packed colours apart only when they differ by at least 1e-5; this is (1e-5)² in single precision.
    private const float DuplicateDistanceSquared = 9.9999994e-11f;

    private static readonly int CentreModelId = ShaderProperty.Id("CentreModel");
    private static readonly int ColorByDepthId = ShaderProperty.Id("ColorByDepth");
    private static readonly int ColorId = ShaderProperty.Id("_Color");
    private static readonly int ColorIntensityId = ShaderProperty.Id("ColorIntensity");
    private static readonly int LightTransmissionId = ShaderProperty.Id("lighttransmission");
    private static readonly int RefractiveIndexId = ShaderProperty.Id("_RefractiveIndex");
    private static readonly int MaxReflectionId = ShaderProperty.Id("_MaxReflection");
    private static readonly int MatrixWorldToObjectId = ShaderProperty.Id("MatrixWorldToObject");
    private static readonly int ShapeTexId = ShaderProperty.Id("_ShapeTex");
    private static readonly int SizeXId = ShaderProperty.Id("_SizeX");
    private static readonly int SizeYId = ShaderProperty.Id("_SizeY");
    private static readonly int ScaleId = ShaderProperty.Id("_Scale");
    private static readonly int PlaneCountId = ShaderProperty.Id("_PlaneCount");
    private static readonly int EnvironmentId = ShaderProperty.Id("_Environment");

    public ColorF color = new(1, 1, 1, 1);

    [ValueRange(0, 3)]
    public float ColorIntensity = 1.7f;

    [ValueRange(0, 1.5f)]
    public float LightTransmission = 0.5f;

    [ValueRange(0, 1)]
    public float ColorByDepth = 0.1f;

    [ValueRange(0, 10)]
    public int MaxReflection = 4;

    [ValueRange(1, 5)]
    public float RefractiveIndex = 1.6f;

    /// <summary>When set, every frame ends with an environment capture.</summary>
    public bool autoCaptureEnvironment;

    /// <summary>When set, <see cref="Setup"/> ends with an environment capture.</summary>
    public bool captureEnvironmentOnSetup;

    /// <summary>Face size of the cube map in texels, used when the cube map is first made.</summary>
    public int captureEnvironmentSize = 512;

    /// <summary>Centre of the mesh's vertex bounds in its own space; w is 1.</summary>
    [InspectorHidden]
    public Vector4 CentreModel;

    /// <summary>The per-renderer values, made once and handed to the renderer every frame.</summary>
    [NotCopied]
    public PropertyBlock? block;

    [NotCopied]
    public MeshRenderer? MR;

    [NotCopied]
    public Material? mat;

    /// <summary>World to the mesh's centred space, rebuilt every frame.</summary>
    [NotCopied]
    [InspectorHidden]
    public Matrix4x4 m;

    [NotCopied]
    public CubeMap? capturedEnvironment;

    [NotCopied]
    public CubeMap? environment;

    [NotCopied]
    public Vector3 MinPos;

    [NotCopied]
    public Vector3 MaxPos;

    // 1.05 × the largest distance of a vertex from the centre: the unit of the packed plane distances.
    private float scale;

    private Texture2D? shapeTexture;

    [InspectorHidden]
    private int planeCount;

    protected override void OnCreate()
    {
        MR = GetComponent<MeshRenderer>();
        if (block == null)
        {
            block = new PropertyBlock();
            MR?.GetPropertyBlock(block);
        }
    }

    protected override void OnUpdate()
    {
        if (MR == null)
        {
            MR = GetComponent<MeshRenderer>();
            if (MR == null)
            {
                return;
            }
        }
        if (block == null)
        {
            block = new PropertyBlock();
            MR.GetPropertyBlock(block);
        }
        if (mat == null)
        {
            mat = MR.SharedMaterial;
        }
        m = MR.WorldToLocalMatrix;
        m.M14 -= CentreModel.X;
        m.M24 -= CentreModel.Y;
        m.M34 -= CentreModel.Z;

        block.SetVector(CentreModelId, CentreModel);
        block.SetFloat(ColorByDepthId, ColorByDepth);
        block.SetColor(ColorId, color);
        block.SetFloat(ColorIntensityId, ColorIntensity);
        block.SetFloat(LightTransmissionId, LightTransmission);
        block.SetFloat(RefractiveIndexId, RefractiveIndex);
        block.SetInt(MaxReflectionId, MaxReflection);
        block.SetMatrix(MatrixWorldToObjectId, m);
        if (shapeTexture != null)
        {
            SetPlaneTable(block, shapeTexture);
        }
        MR.SetPropertyBlock(block);
        if (mat == null)
        {
            mat = MR.SharedMaterial;
        }
        if (autoCaptureEnvironment)
        {
            CaptureEnvironment();
        }
    }

    /// <summary>Analyses the mesh into the plane table and hands the table to the renderer.</summary>
    [InspectorCommand("Setup")]
    public void Setup()
    {
        if (MR == null || block == null)
        {
            throw new InvalidOperationException(
                $"The diamond renderer on '{Name}' cannot set up before its creation step: expected its mesh renderer and property block, found "
                + (MR == null ? "no mesh renderer." : "no property block."));
        }
        mat = MR.SharedMaterial;
        AnalyzeMesh();
        var renderer = GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"The diamond renderer on '{Name}' needs a mesh renderer on its object; found none.");
        if (mat == null)
        {
            mat = renderer.SharedMaterial;
        }
        if (shapeTexture == null)
        {
            throw new InvalidOperationException(
                $"The diamond renderer on '{Name}' has no plane table to send: expected a mesh in its mesh filter to analyse, found none.");
        }
        SetPlaneTable(block, shapeTexture);
        renderer.SetPropertyBlock(block);
        var materials = renderer.SharedMaterials;
        if (materials.Length == 0)
        {
            renderer.SharedMaterial = mat;
        }
        else
        {
            materials[0] = mat;
            renderer.SharedMaterials = materials;
        }
        if (captureEnvironmentOnSetup)
        {
            CaptureEnvironment();
        }
    }

    /// <summary>Renders the surroundings from the object's camera into the cube map and gives it to the material as "_Environment".</summary>
    [InspectorCommand("CaptureEnvironment")]
    public void CaptureEnvironment()
    {
        var material = GetComponent<MeshRenderer>()?.SharedMaterial;
        if (material == null)
        {
            Log.Warning("Material is not setup yet. please do Setup first.");
            return;
        }
        capturedEnvironment ??= new CubeMap(captureEnvironmentSize, TextureFormat.Rgba8) { Name = "Environment of " + Name };
        var camera = GetComponent<Camera>();
        if (camera == null)
        {
            camera = AddComponent<Camera>();
            // It only serves the captures: switched on, it would also draw the view from inside the gem every frame.
            camera.Enabled = false;
        }
        camera.RenderToCubeMap(capturedEnvironment);
        environment = capturedEnvironment;
        material.SetTexture(EnvironmentId, environment);
    }

    /// <summary>Writes the plane table's numbers and the colour into the shared material, for renderers without this component.</summary>
    [InspectorCommand("ApplyNumericParameters")]
    public void ApplyNumericParameters()
    {
        if (shapeTexture == null)
        {
            throw new InvalidOperationException($"The diamond renderer on '{Name}' has no plane table yet: run Setup first.");
        }
        var material = (MR ?? GetComponent<MeshRenderer>())?.SharedMaterial
            ?? throw new InvalidOperationException($"The diamond renderer on '{Name}' has no material to write into: expected a shared material on its mesh renderer, found none.");
        material.SetInt(SizeXId, shapeTexture.Width);
        material.SetInt(SizeYId, shapeTexture.Height);
        material.SetFloat(ScaleId, scale);
        material.SetInt(PlaneCountId, planeCount);
        material.SetColor(ColorId, color);
    }

    private void SetPlaneTable(PropertyBlock target, Texture2D table)
    {
        target.SetTexture(ShapeTexId, table);
        target.SetInt(SizeXId, table.Width);
        target.SetInt(SizeYId, table.Height);
        target.SetFloat(ScaleId, scale);
        target.SetInt(PlaneCountId, planeCount);
    }

    private bool AnalyzeMesh()
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null)
        {
            return false;
        }
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.GetIndices(0);
        var topology = mesh.GetTopology(0);

        CentreModel = new Vector4(1, 1, 1, 1);
        MinPos = new Vector3(9999999, 9999999, 9999999);
        MaxPos = new Vector3(-9999999, -9999999, -9999999);
        foreach (var v in vertices)
        {
            MinPos = new Vector3(v.X < MinPos.X ? v.X : MinPos.X, v.Y < MinPos.Y ? v.Y : MinPos.Y, v.Z < MinPos.Z ? v.Z : MinPos.Z);
            MaxPos = new Vector3(v.X > MaxPos.X ? v.X : MaxPos.X, v.Y > MaxPos.Y ? v.Y : MaxPos.Y, v.Z > MaxPos.Z ? v.Z : MaxPos.Z);
        }
        CentreModel.X = (MinPos.X + MaxPos.X) * 0.5f;
        CentreModel.Y = (MinPos.Y + MaxPos.Y) * 0.5f;
        CentreModel.Z = (MinPos.Z + MaxPos.Z) * 0.5f;

        var centre = new Vector3(CentreModel.X, CentreModel.Y, CentreModel.Z);
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] -= centre;
        }
        scale = 0;
        foreach (var v in vertices)
        {
            var d = v.Length() * 1.05f;
            scale = MathF.Max(scale, d);
        }

        int faceSize;
        switch (topology)
        {
            case MeshTopology.Triangles:
                faceSize = 3;
                break;
            case MeshTopology.Quads:
                faceSize = 4;
                break;
            default:
                Log.Error("unsupported mesh topology detected : " + topology);
                faceSize = 3;
                break;
        }

        var planes = new List<ColorF>();
        var faces = indices.Length / faceSize;
        for (var j = 0; j < faces; j++)
        {
            var corner = indices[faceSize * j];
            if (corner >= normals.Length)
            {
                throw new InvalidOperationException(
                    $"Mesh '{mesh.Name}' of '{Name}' cannot be analysed: face {j} starts at vertex {corner}, whose normal it needs, but the mesh has {normals.Length} normals.");
            }
            var c = PackPlaneIntoColor(vertices[corner], normals[corner], scale);
            if (!IsListed(planes, c))
            {
                planes.Add(c);
            }
        }
        planeCount = planes.Count;

        var side = 4;
        while (side * side < planeCount)
        {
            side *= 2;
        }
        var texels = new ColorF[side * side];
        planes.CopyTo(texels);
        var table = new Texture2D(side, side, Gpu.DefaultFormat, mipChain: true, linear: false)
        {
            Name = "Plane table of " + Name,
            Filter = FilterMode.Point,
        };
        // Element i lands in column i mod side of row i div side: the pixel array runs row by row from row 0.
        table.SetPixels(texels);
        table.Apply();
        shapeTexture?.Release();
        shapeTexture = table;
        return true;
    }

    // A plane already in the list, compared in list order; the first match ends the search.
    private static bool IsListed(List<ColorF> planes, ColorF c)
    {
        foreach (var e in planes)
        {
            var dr = e.R - c.R;
            var dg = e.G - c.G;
            var db = e.B - c.B;
            var da = e.A - c.A;
            if (dr * dr + dg * dg + db * db + da * da < DuplicateDistanceSquared)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One face plane as a colour: the normal moved into 0 to 1, and the plane's distance from the centre in units of <paramref name="in_scale"/>.</summary>
    private static ColorF PackPlaneIntoColor(Vector3 position, Vector3 normal, float in_scale) => new(
        (normal.X + 1) * 0.5f,
        (normal.Y + 1) * 0.5f,
        (normal.Z + 1) * 0.5f,
        (position.X * normal.X + position.Y * normal.Y + position.Z * normal.Z) / in_scale);
}
