
/*
 * Carries one initialisation flag immutably; instances with equal flags compare equal.
 */
namespace PicturePuzzle.Sdks;

public sealed record AdsSdkConfiguration(bool IsSuccessfullyInitialized);
