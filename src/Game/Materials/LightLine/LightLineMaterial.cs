/// <summary>
/// The light-line material of the new-element dialog: the image's sprite seen only as its shape,
/// filled with the image's colour, so a dark outline sprite glows in the light's colour.
/// </summary>
public static class LightLineMaterial
{
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            vec4 tint = colDiffuse * fragColor;
            finalColor = vec4(tint.rgb, texture(texture0, fragTexCoord).a * tint.a);
        }
        """;

    /// <summary>A new light-line material; null when there is no renderer or it cannot compile the shader.</summary>
    public static Material? Create()
    {
        var shader = EngineLoop.Current?.Renderer.LoadShader(FragmentSource);
        if (shader == null)
        {
            Log.Warning("LightLineMaterial", "the light-line shader did not compile; the dialog's outline shows in its own colours");
            return null;
        }
        return new Material(shader, "light_line");
    }
}
