/// <summary>
/// The material a lifted piece wears: the piece as it is, with the x-ray lines under it drawn on
/// top. The lines come from the line camera's texture "_LineTex", looked up by the fragment's world
/// position (its window pixel turned into world units, then the texture's scale and offset).
/// </summary>
public static class DragPieceMaterial
{
    public const string LineTexture = "_LineTex";
    public const string LineScaleX = "_LineTex_ScaleX";
    public const string LineScaleY = "_LineTex_ScaleY";
    public const string LineOffsetX = "_LineTex_OffsetX";
    public const string LineOffsetY = "_LineTex_OffsetY";
    public const string ScreenCentreX = "_ScreenCentreX";
    public const string ScreenCentreY = "_ScreenCentreY";
    public const string PixelsPerWorld = "_PixelsPerWorld";

    /// <summary>The ink the shader draws the lines in (its "ink" below), for pictures of a lifted piece.</summary>
    public static readonly Color Ink = new(0.23f, 0.2f, 0.18f);

    // The line texture holds white lines on opaque black (an opaque fill is the only clear the
    // renderer offers), so its red channel is the lines' coverage.
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _LineTex;
        uniform float _LineTex_ScaleX;
        uniform float _LineTex_ScaleY;
        uniform float _LineTex_OffsetX;
        uniform float _LineTex_OffsetY;
        uniform float _ScreenCentreX;
        uniform float _ScreenCentreY;
        uniform float _PixelsPerWorld;
        out vec4 finalColor;

        void main()
        {
            vec4 piece = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float k = max(_PixelsPerWorld, 0.0001);
            vec2 world = (gl_FragCoord.xy - vec2(_ScreenCentreX, _ScreenCentreY)) / k;
            vec2 uv = world * vec2(_LineTex_ScaleX, _LineTex_ScaleY) + vec2(_LineTex_OffsetX, _LineTex_OffsetY);
            float line = 0.0;
            if (uv.x >= 0.0 && uv.x <= 1.0 && uv.y >= 0.0 && uv.y <= 1.0) line = texture(_LineTex, uv).r;
            vec3 ink = vec3(0.23, 0.2, 0.18);
            finalColor = vec4(mix(piece.rgb, ink, clamp(line, 0.0, 1.0)), piece.a);
        }
        """;

    /// <summary>A new drag-piece material; null when the backend cannot compile the shader.</summary>
    public static Material? Create(IRenderer renderer)
    {
        var shader = renderer.LoadShader(FragmentSource);
        if (shader == null)
        {
            Log.Warning("DragPieceMaterial", "the drag-piece shader did not compile; lifted pieces show no x-ray lines");
            return null;
        }
        return new Material(shader, "DragPiece");
    }
}
