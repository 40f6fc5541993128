/// <summary>Switches on the wave of the layer's material once; the shader animates it from then on.</summary>
public sealed partial class MaterialAnimationView : IAnimationView, ICopiedWithComponent
{
    private LayerFX? _fx;
    private float _waveSpeed;
    private float _wavePower;
    private float _waveLenght;
    private bool _isVertical;
    private float _sideOffset;
    private bool _isInvertSide;
    private LayeredImageLayer? _psLayer;

    public bool IsPlaying { get; private set; }

    public void InitForPlay(LayerFX fx) => _fx = fx;

    public void Play()
    {
        IsPlaying = true;
        Apply();
    }

    public void Stop() { }

    public void UpdateForEditor() => Apply();

    /// <summary>Authoring: the entry goes, so the wave is switched off again.</summary>
    public void DestroyForEditor()
    {
        if (_psLayer is not { IsDestroyed: false } layer) return;
        layer.SetAnimationSettings(false, _waveSpeed, _waveLenght, _wavePower, _sideOffset, _isInvertSide, _isVertical);
    }

    private void Apply() =>
        _psLayer?.SetAnimationSettings(true, _waveSpeed, _waveLenght, _wavePower, _sideOffset, _isInvertSide, _isVertical);

    void ICopiedWithComponent.OnCopied() => IsPlaying = false;
}

/// <summary>The wave parameters the layer's wave shader reads.</summary>
public static class LayeredImageLayerWave
{
    public const string WAVE_ENABLE = "_AnimationEnable";
    public const string WAVE_SPEED = "_Speed";
    public const string WAVE_LENGHT = "_WaveLenght";
    public const string WAVE_POWER = "_WavePower";
    public const string WAVE_SIDE_OFFSET = "_SideOffset";
    public const string WAVE_IS_INVERT_SIDE = "_InvertStaticSide";
    public const string WAVE_IS_VERTICAL = "_IsVertical";

    /// <summary>Writes the seven wave properties into the layer's material; a layer without a material yet is left alone.</summary>
    public static void SetAnimationSettings(this LayeredImageLayer layer, bool isEnable, float waveSpeed, float waveLenght,
        float wavePower, float waveOffset, bool isInvert, bool isVertical)
    {
        var m = layer.Material;
        if (m == null) return;
        m.SetFloat(WAVE_ENABLE, isEnable ? 1 : 0);
        m.SetFloat(WAVE_SPEED, waveSpeed);
        m.SetFloat(WAVE_LENGHT, waveLenght);
        m.SetFloat(WAVE_POWER, wavePower);
        m.SetFloat(WAVE_SIDE_OFFSET, waveOffset);
        m.SetFloat(WAVE_IS_INVERT_SIDE, isInvert ? 1 : 0);
        m.SetFloat(WAVE_IS_VERTICAL, isVertical ? 1 : 0);
    }
}
