using System.Diagnostics.CodeAnalysis;

namespace Dashvale.Engine.Hosting;

/// <summary>What <see cref="CommandLine.Parse"/> made of the arguments: the options, or why they are wrong.</summary>
public sealed class CommandLineResult
{
    private CommandLineResult(GameOptions? options, string? error)
    {
        this.options = options;
        this.error = error;
    }

    public GameOptions? options { get; }

    /// <summary>One line naming the option and the problem, fit to show the user.</summary>
    public string? error { get; }

    [MemberNotNullWhen(true, nameof(options))]
    [MemberNotNullWhen(false, nameof(error))]
    public bool ok => options != null;

    public static CommandLineResult Success(GameOptions options) => new(options ?? throw new ArgumentNullException(nameof(options)), null);

    public static CommandLineResult Failure(string error) => new(null, error ?? throw new ArgumentNullException(nameof(error)));
}
