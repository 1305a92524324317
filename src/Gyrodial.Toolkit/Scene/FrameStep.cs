namespace Gyrodial.Toolkit;

/// <summary>A piece of work a world runs every frame in its slot; steps of one slot run by order, then as added.</summary>
public sealed record FrameStep(FramePhase Phase, string Name, int Order, Action Run);
