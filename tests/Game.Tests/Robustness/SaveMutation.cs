namespace Game.Tests.Robustness;

/// <summary>One damaged store file and what its damage may cost: whole entries, or single atoms of a record.</summary>
internal sealed record SaveMutation(string Kind, byte[] File, IReadOnlySet<string> BadKeys, IReadOnlySet<string> BadAtoms);
