namespace Spotters.Engine;

/// <summary>Work that finishes some frames later; a routine can yield it to wait for its end.</summary>
public interface IOperation
{
    bool IsDone { get; }
}
