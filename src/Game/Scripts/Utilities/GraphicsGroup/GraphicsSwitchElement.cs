namespace Utilities.GraphicsGroup;

/// <summary>One part of a visual state: applied when its group is switched on.</summary>
public abstract class GraphicsSwitchElement : Behaviour
{
    public virtual void Execute()
    {
    }
}

/// <summary>Switches its own object on or off.</summary>
public sealed class GraphicsSwitchState : GraphicsSwitchElement
{
    public bool _state;

    public override void Execute() => GameObject.SetActive(_state);
}

/// <summary>Recolours an image.</summary>
public sealed class ImageColorSwitchState : GraphicsSwitchElement
{
    public Image? _image;
    public Color _color = Color.White;

    public override void Execute()
    {
        if (_image is { IsDestroyed: false } image) image.Color = _color;
    }
}

/// <summary>Recolours a label.</summary>
public sealed class TextColorSwitchState : GraphicsSwitchElement
{
    public Label? _text;
    public Color _color = Color.White;

    public override void Execute()
    {
        if (_text is { IsDestroyed: false } text) text.Color = _color;
    }
}
