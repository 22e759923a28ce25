namespace HalvoCompanion.Platform.Diagnostics;

/// <summary>
/// What one completed frame cost: the main thread's time for the frame's work and the time the GPU
/// spent drawing it, both in milliseconds. <see cref="FrameCount"/> is the engine frame it belongs to.
/// </summary>
public readonly record struct FrameTiming(double CpuFrameTime, double GpuFrameTime, int FrameCount);
