namespace PicturePuzzle.Engine;

/// <summary>A fragment shader with float and texture parameters.</summary>
public interface IShader : IDisposable
{
    void SetFloat(string name, float value);
    void SetTexture(string name, ITexture texture);
}
