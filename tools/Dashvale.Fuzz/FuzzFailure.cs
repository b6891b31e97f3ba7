namespace Dashvale.Fuzz;

/// <summary>One mutated file the save reader got wrong: what went wrong and the bytes that did it.</summary>
public sealed record FuzzFailure(int Case, string Seed, string Mutation, string Problem, byte[] Bytes);
