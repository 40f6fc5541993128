/// <summary>
/// The material of a layer that waves (water, weed, a flag): the picture is sampled along a sine
/// that travels with time. The layer's material animation writes the wave properties; with
/// "_AnimationEnable" at 0 the layer draws unchanged. The side named static (the bottom, or the top
/// when inverted) holds still and the sway grows towards the other side; "_SideOffset" lifts the
/// whole layer's share of the sway.
/// </summary>
public static class WaveMaterial
{
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Time;
        uniform float _AnimationEnable;
        uniform float _Speed;
        uniform float _WaveLenght;
        uniform float _WavePower;
        uniform float _SideOffset;
        uniform float _InvertStaticSide;
        uniform float _IsVertical;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            if (_AnimationEnable > 0.5)
            {
                bool vertical = _IsVertical > 0.5;
                float along = vertical ? uv.y : uv.x;
                // Texture rows run top-down: 1 - v is the height above the bottom edge.
                float fromStatic = _InvertStaticSide > 0.5 ? uv.y : 1.0 - uv.y;
                float share = clamp(fromStatic + _SideOffset, 0.0, 1.0);
                float offset = sin(6.2831853 * (along * _WaveLenght - _Time * _Speed)) * _WavePower * share;
                if (vertical) uv.x += offset; else uv.y += offset;
            }
            vec4 c = vec4(0.0);
            if (uv.x >= 0.0 && uv.x <= 1.0 && uv.y >= 0.0 && uv.y <= 1.0) c = texture(texture0, uv);
            finalColor = c * colDiffuse * fragColor;
        }
        """;

    private static (IRenderer renderer, IShader? shader)? _shader;

    /// <summary>A new wave material (its own wave properties, one shared shader); null when the backend cannot compile it.</summary>
    public static Material? Create(IRenderer renderer)
    {
        if (_shader is not { } cached || !ReferenceEquals(cached.renderer, renderer))
        {
            var shader = renderer.LoadShader(FragmentSource);
            if (shader == null) Log.Warning("WaveMaterial", "the wave shader did not compile; wave layers draw still");
            _shader = cached = (renderer, shader);
        }
        return cached.shader == null ? null : new Material(cached.shader, "Wave") { TimeEnabledBy = "_AnimationEnable" };
    }
}
