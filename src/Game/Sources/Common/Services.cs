/// <summary>The registry of the game's long-lived services, built once by the scene's controller.</summary>
public class Services
{
}
