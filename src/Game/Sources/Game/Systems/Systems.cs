/// <summary>Every system of the frame, in frame order: initialized once, executed and cleaned up each frame.</summary>
public class Systems : Feature
{
}
