
namespace PicturePuzzle.Sdks;

/// <summary>One ad unit as the network's debugger lists it.</summary>
public sealed record AdUnitStatus(AdFormat Format, string Unit, AdUnitLoadState State);
