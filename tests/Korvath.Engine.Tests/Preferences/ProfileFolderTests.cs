using Korvath.Engine.Preferences;

namespace Korvath.Engine.Tests.Preferences;

public sealed class ProfileFolderTests
{
    [Theory]
    [InlineData("/flag", "/env", "/xdg", "/flag")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/korvath")]
    [InlineData(null, "", "/xdg", "/xdg/korvath")]
    [InlineData(null, null, null, "/home/p/.local/share/korvath")]
    [InlineData(null, null, "relative/data", "/home/p/.local/share/korvath")]
    public void Resolution_order_is_flag_then_variable_then_xdg_then_home(string? flag, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { [ProfileFolder.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg };
        var path = ProfileFolder.Resolve(flag, k => vars.GetValueOrDefault(k), "/home/p");
        Assert.Equal(expected, path);
    }
}
