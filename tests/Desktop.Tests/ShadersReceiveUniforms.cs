/*
 * Checks that uniforms set from C# reach a fragment shader, and that source which does not compile
 * yields null instead of a shader. The first test draws two quads with different amounts in one
 * shader block and a plain rectangle after it, then reads one pixel of each.
 */
using PicturePuzzle.Engine;
using static PicturePuzzle.Desktop.Tests.Scene;

namespace PicturePuzzle.Desktop.Tests;

public sealed class ShadersReceiveUniforms(WindowFixture fixture) : DrawingTest(fixture)
{
    /// <summary>
    /// The amount blends from the tinted base at 0 to the overlay at 1; alpha is fixed at 1, so the
    /// paper never shows through a quad.
    /// </summary>
    private const string Mix = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D overlay;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec4 top = texture(overlay, fragTexCoord);
            finalColor = vec4(mix(base.rgb, top.rgb, amount), 1.0);
        }
        """;

    [Fact]
    public void FloatAndTextureUniformsShapeTheFragments()
    {
        var shot = window.Run(host =>
        {
            var r = host.Renderer;
            using var shader = r.LoadShader(Mix);
            Assert.NotNull(shader);
            using var white = r.CreateTexture(1, 1, [255, 255, 255, 255]);
            using var blue = r.CreateTexture(1, 1, [Blue.r, Blue.g, Blue.b, 255]);
            return window.Capture(host, Paper, r =>
            {
                r.BeginShader(shader);
                shader.SetTexture("overlay", blue);
                shader.SetFloat("amount", 0f);
                r.DrawTexture(white, new Rect(0, 0, 1, 1), Box(50, 50, 100, 100), ToColor(Red));
                // Changed between two draws of the same block: the first quad must keep the old
                // value. If it were drawn with this one, it would come out blue and the probe at
                // (100, 100) would fail.
                shader.SetFloat("amount", 1f);
                r.DrawTexture(white, new Rect(0, 0, 1, 1), Box(200, 50, 100, 100), ToColor(Red));
                r.EndShader();
                r.DrawRectangle(Box(350, 50, 100, 100), ToColor(Green));
            });
        });

        // The quads cover 50 to 150 and 200 to 300 across, so x 175 falls in the gap.
        AssertPixels(shot,
            (100, 100, Red, "amount 0 keeps the base"),
            (250, 100, Blue, "amount 1 shows the overlay"),
            (400, 100, Green, "after the shader ends"),
            (175, 100, paper, "between quads"));
    }

    [Fact]
    public void ShaderThatDoesNotCompileGivesNull()
    {
        var shader = window.Run(host => host.Renderer.LoadShader("#version 330\nvoid main() { this is not glsl }"));
        Assert.Null(shader);
    }
}
