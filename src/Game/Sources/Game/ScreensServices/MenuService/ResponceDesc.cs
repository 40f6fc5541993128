/// <summary>One running preview-picture load of a menu tile.</summary>
public class ResponceDesc
{
    public PlaceHolder placeHolder;
    public BundleResponseHandler<Sprite> responce = null!;
}
