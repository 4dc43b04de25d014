namespace Dustline.Engine.Hosting;

/// <summary>What a frame's drawing submitted: draw calls, instances and triangles.</summary>
public readonly record struct FrameCounters(int DrawCalls, int Instances, long Triangles);
