/// <summary>One preview picture a menu tile wants loaded.</summary>
public class FirebaseSpriteDesc
{
}
