namespace Lectern.Device;

/// <summary>The frame-rate display (see <see cref="FrameRateDisplay"/>).</summary>
public sealed class VRFPS : FrameRateDisplay;
