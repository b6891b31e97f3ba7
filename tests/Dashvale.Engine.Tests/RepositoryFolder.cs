namespace Dashvale.Engine.Tests;

/// <summary>The checkout the tests were built from, for tests that read its files.</summary>
internal static class RepositoryFolder
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dashvale.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Dashvale.sln above " + AppContext.BaseDirectory);
    }
}
