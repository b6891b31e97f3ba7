namespace Dashvale.ReplayMutations;

/// <summary>One change made to a recording's text: which input field, which frame, deleted or moved.</summary>
internal sealed record Mutation(char letter, int frame, int moveBy, string text)
{
    public string kind => (letter is '+' or '-' ? "key" : letter.ToString()) + (moveBy == 0 ? " deleted" : " moved");

    public override string ToString() => kind + " (frame " + frame + (moveBy == 0 ? ")" : " to " + (frame + moveBy) + ")");
}
