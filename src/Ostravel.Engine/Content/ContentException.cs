namespace Ostravel.Engine.Content;

/// <summary>The content has faults; <see cref="Errors"/> lists every one found.</summary>
public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content errors, the first: {errors[0]}")
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}
