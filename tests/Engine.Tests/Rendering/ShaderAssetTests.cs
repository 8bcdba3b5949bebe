/*
 * Checks how shader text is turned into passes, states, tags and uniforms, and how materials hold
 * values for them. Parsing is tested on one rich source and on short broken ones, whose errors
 * must name the file and the problem. The material tests then load a built-in shader by name and
 * set, read and copy values. A host is started before shaders and materials are used successfully.
 */
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Rendering;

public sealed class ShaderAssetTests
{
    private const string TwoPasses = """
        // a comment before the first directive
        @shader Flares
        @tag RenderType Opaque
        @tag Queue Overlay
        @common
        uniform vec4 PixelSize;
        @pass composite
        @state cull=off blend=add ztest=always zwrite=off
        @vertex
        #version 410 core
        layout(location = 0) in vec3 gm_Position;
        void main() { gl_Position = vec4(gm_Position, 1.0); }
        @fragment
        uniform sampler2D _BlurTex, _BlurTex2;
        uniform float QualityFlares; // a comment: uniform float NotReal;
        /* uniform int AlsoNotReal; */
        uniform mat4 clipToWorld;
        out vec4 c;
        void main() { c = vec4(QualityFlares); }
        @pass points
        @vertex
        void main() {}
        @fragment
        uniform highp int FlareOffsetCount;
        void main() {}
        """;

    [Fact]
    public void A_shader_file_gives_numbered_passes_with_their_state_tags_and_declared_uniforms()
    {
        using var host = TestHost.Start();
        var shader = Shader.Parse(TwoPasses, "flares.shader");

        Assert.Equal("Flares", shader.Name);
        Assert.Equal("Opaque", shader.GetTag("RenderType"));
        Assert.Equal(string.Empty, shader.GetTag("Missing"));
        Assert.Equal(2, shader.PassCount);
        Assert.Equal(1, shader.FindPass("points"));
        Assert.Equal(new PassState(CullMode.Off, BlendMode.Additive, DepthTest.Always, false), shader.Passes[0].State);
        Assert.Equal(PassState.Default, shader.Passes[1].State);
        // Common uniforms are listed first, then those of the stages in source order. One
        // declaration with two names gives two entries, and the commented-out ones give none.
        Assert.Equal(["PixelSize", "_BlurTex", "_BlurTex2", "QualityFlares", "clipToWorld"], shader.Passes[0].Uniforms.Select(u => u.Name));
        // Declared only in the second pass, behind a precision qualifier, so the lookup must cover
        // all passes and skip the qualifier.
        Assert.True(shader.HasProperty("FlareOffsetCount"));
        Assert.False(shader.HasProperty("NotReal"));
        Assert.False(shader.HasProperty("AlsoNotReal"));
        var material = new Material(shader);
        Assert.True(material.HasProperty("_BlurTex2"));
        Assert.False(material.HasProperty("_ReflectionTex"));

        // The stage's own #version stays first, the common code follows, and #line keeps the file's numbering.
        var vertex = shader.Passes[0].VertexSource.Split('\n');
        Assert.Equal("#version 410 core", vertex[0]);
        Assert.Equal("#line 6", vertex[1]);
        Assert.Equal("uniform vec4 PixelSize;", vertex[2]);
        Assert.Contains("#line 11", vertex);
        // The points pass names no version and receives the default one as its first line.
        Assert.StartsWith("#version 330 core\n", shader.Passes[1].VertexSource, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule: a missing header, code outside a stage, a missing fragment stage,
    /// an unknown state value, a compute directive, a tag without a value, and a shader without
    /// passes.
    /// </summary>
    [Theory]
    [InlineData("@pass\n@vertex\nvoid main(){}\n", "expected @shader or @compute first")]
    [InlineData("@shader A\nvoid main(){}\n", "line 2: expected a directive")]
    [InlineData("@shader A\n@pass\n@vertex\nvoid main(){}\n", "expected a pass with a @vertex and a @fragment")]
    [InlineData("@shader A\n@pass\n@state cull=sideways\n", "'cull=sideways' is not a state setting")]
    [InlineData("@shader A\n@kernel K\n", "@kernel is not a directive here")]
    [InlineData("@shader A\n@tag RenderType\n", "expected @tag Key Value")]
    [InlineData("@shader A\n", "expected at least one @pass")]
    public void A_malformed_shader_file_is_refused_with_its_line(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => Shader.Parse(text, "bad.shader"));
        Assert.Contains("bad.shader", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_built_in_shaders_load_by_name()
    {
        using var host = TestHost.Start();
        Assert.Equal("Opaque", Shader.Find("Lit").GetTag("RenderType"));
        Assert.True(Shader.Find("Lit").HasProperty("_Color"));
        Assert.True(Shader.Find("Copy").HasProperty("gm_Source"));
        Assert.True(Shader.Find("Sky").HasProperty("_TopColor"));
        var error = Assert.Throws<ArgumentException>(() => Shader.Find("Glass"));
        // The error for an unknown name lists the built-in shaders, so adding one changes this
        // text.
        Assert.Contains("Copy, Lit, Particle, Sky", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Material_values_persist_and_read_back_as_their_kind()
    {
        using var host = TestHost.Start();
        var material = new Material(Shader.Find("Lit"));
        material.SetInt("FlareOffsetCount", 30);
        material.SetFloat("QualityFlares", 16);
        material.SetColor("_Color", new ColorF(1, 0.5f, 0.25f));
        // The setter decides the kind, not the number: 30 set as an int stays Int and 16 set as a
        // float stays Float.
        Assert.Equal(PropertyKind.Int, GetKind(material, "FlareOffsetCount"));
        Assert.Equal(PropertyKind.Float, GetKind(material, "QualityFlares"));
        Assert.Equal(16f, material.GetFloat("QualityFlares"));
        // Reading an int as a float converts it, giving 30. Names that were never set read as 0 or
        // null instead of throwing.
        Assert.Equal(30f, material.GetFloat("FlareOffsetCount"));
        Assert.Equal(new ColorF(1, 0.5f, 0.25f), material.GetColor("_Color"));
        Assert.Equal(0, material.GetInt("Unset"));
        Assert.Null(material.GetTexture("Unset"));
        var copy = new Material(material);
        // Changed after the copy was made; the copy still reads 30, so the two materials do not
        // share their values.
        material.SetInt("FlareOffsetCount", 0);
        Assert.Equal(30, copy.GetInt("FlareOffsetCount"));
    }

    /// <summary>
    /// Reports None for a name that was never set, so a missing value fails the comparison instead
    /// of throwing.
    /// </summary>
    private static PropertyKind GetKind(Material material, string name) =>
        material.TryGetValue(ShaderProperty.Id(name), out var value) ? value.Kind : PropertyKind.None;
}
