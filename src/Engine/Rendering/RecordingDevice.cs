/*
 * Turns device calls into records appended to one list, in the order they arrive, so a test can
 * check both content and sequence. SetTarget also remembers the current target, which later Clear
 * and Draw records carry. Draw and Dispatch resolve their uniforms through the request's lookup at
 * once, so later property changes don't alter the recorded values. Begin and End only move a
 * counter, and Read leaves no record.
 */
namespace Gildmere.Engine.Rendering;

/// <summary>A device that draws nothing and keeps every call with its arguments, for tests without a GPU.</summary>
public sealed class RecordingDevice : IGraphicsDevice
{
    private readonly List<RecordedCall> _calls = [];
    private Texture? _target;

    /// <summary>Set to make the device report compute as unavailable.</summary>
    public string? ComputeUnavailableReason { get; set; }

    /// <summary>
    /// A live view, not a snapshot: it grows with later calls and Forget empties it.
    /// </summary>
    public IReadOnlyList<RecordedCall> Calls => _calls;

    public IEnumerable<RecordedDraw> Draws => _calls.OfType<RecordedDraw>();

    public IEnumerable<RecordedDispatch> Dispatches => _calls.OfType<RecordedDispatch>();

    /// <summary>How many Begin calls are not yet ended.</summary>
    public int OpenScopes { get; private set; }

    /// <summary>
    /// Leaves the current target and OpenScopes as they are, so a draw recorded next still names
    /// the target set before.
    /// </summary>
    public void Forget() => _calls.Clear();

    public void Begin() => OpenScopes++;

    public void End() => OpenScopes--;

    public void Prepare(Shader shader) => _calls.Add(new RecordedPrepare(shader.Name));

    public void Prepare(ComputeShader shader) => _calls.Add(new RecordedPrepare(shader.Name));

    public void Upload(Texture texture) => _calls.Add(new RecordedUpload(texture));

    public void Release(Texture texture) => _calls.Add(new RecordedRelease(texture));

    public void SetTarget(RenderTexture? target)
    {
        _target = target;
        _calls.Add(new RecordedTarget(target, null));
    }

    public void SetTarget(CubeMap cube, CubeFace face)
    {
        // Only the cube is kept, so to learn a draw's face, look back to the preceding
        // RecordedTarget.
        _target = cube;
        _calls.Add(new RecordedTarget(cube, face));
    }

    public void Clear(bool depth, bool color, ColorF background) => _calls.Add(new RecordedClear(_target, depth, color, background));

    public void Draw(in DrawRequest request) =>
        _calls.Add(new RecordedDraw(_target, request.Mesh, request.SubMesh, request.Shader, request.Pass, request.Cull,
            Resolve(request.Shader.Passes[request.Pass].Uniforms, request.Properties)));

    public void Dispatch(in DispatchRequest request) =>
        _calls.Add(new RecordedDispatch(request.Shader, request.Kernel, request.GroupsX, request.GroupsY, request.GroupsZ,
            Resolve(request.Shader.Kernels[request.Kernel].Uniforms, request.Properties)));

    /// <summary>
    /// A 4 × 2 texture gives 8 default colours, whatever was drawn.
    /// </summary>
    public ColorF[] Read(Texture texture, CubeFace face) => new ColorF[texture.Width * texture.Height];

    private static Dictionary<string, PropertyValue> Resolve(IReadOnlyList<ShaderUniform> uniforms, PropertyLookup lookup)
    {
        var values = new Dictionary<string, PropertyValue>(StringComparer.Ordinal);
        foreach (var uniform in uniforms)
        {
            if (lookup.TryGet(uniform.Id, out var value))
            {
                // If two uniforms share a name, the later one's value stays.
                values[uniform.Name] = value;
            }
        }
        return values;
    }
}
