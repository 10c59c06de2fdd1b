namespace Trevallo.Backend.Storage;

/// <summary>Who sends an update (one device, say) and the place of the update in that writer's own order.</summary>
public sealed record WriterSequence(string Writer, long Sequence);
