namespace Lectern.Device;

/// <summary>A second frame-rate display, the same as <see cref="VRFPS"/>.</summary>
public sealed class VRFPS2 : FrameRateDisplay;
