namespace PicturePuzzle.Engine;

/// <summary>A fragment shader with float and texture parameters.</summary>
public interface IShader : IDisposable
{
    void SetFloat(string name, float value);
    void SetTexture(string name, ITexture texture);

    /// <summary>False when the shader does not read the parameter, so a change of it changes nothing drawn.</summary>
    bool HasParameter(string name) => true;
}
