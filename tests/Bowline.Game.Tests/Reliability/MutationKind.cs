namespace Bowline.Game.Tests.Reliability;

/// <summary>The ways a JSON document is broken on purpose.</summary>
public enum MutationKind
{
    Truncate,
    WrongType,
    HugeNumber,
    NonFiniteText,
    EmptyContainer,
    UnknownTypeName,
    DeepNesting,
}
