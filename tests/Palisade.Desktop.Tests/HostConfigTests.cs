/*
 * Pins how HostConfig turns JSON text into values looked up by dotted path, and how it fails. The
 * tests go through Parse, which takes the text and a source name, or through Load, which takes a
 * path. An absent key yields null, while malformed text, a root that is not an object, a value of
 * the wrong type or a missing file raises HostConfigException.
 */
namespace Palisade.Desktop.Tests;

public class HostConfigTests
{
    [Fact]
    public void Values_are_read_by_dotted_path_with_comments_and_trailing_commas_allowed()
    {
        var config = HostConfig.Parse("""
            {
              // where the payment centre lives
              "payCenter": { "baseUrl": "http://127.0.0.1:5080", "enabled": true, },
              "name": "test",
            }
            """, "c.json");
        Assert.Equal("http://127.0.0.1:5080", config.GetString("payCenter.baseUrl"));
        Assert.True(config.GetBool("payCenter.enabled"));
        Assert.Equal("test", config.GetString("name"));
        // A value of the wrong type is refused, naming its key, instead of reading as absent.
        Assert.Contains("\"payCenter.enabled\" must be a string, not true or false", Assert.Throws<HostConfigException>(() => config.GetString("payCenter.enabled")).Message, StringComparison.Ordinal);
        // A path that cannot be followed reads as null: payCenter has no "missing", and "name"
        // holds a string, so there is nothing to descend into for "inner".
        Assert.Null(config.GetString("payCenter.missing.deeper"));
        Assert.Null(config.GetBool("name.inner"));
    }

    [Theory]
    [InlineData("{ \"a\": ", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    [InlineData("[1, 2]", "must hold a JSON object")]
    [InlineData("\"text\"", "must hold a JSON object")]
    [InlineData("null", "must hold a JSON object")]
    public void A_malformed_config_names_the_file_and_the_problem(string text, string expected)
    {
        // Parse works on the text it is given; the second argument is the name the error must
        // carry, so that a user can tell which config to mend.
        var e = Assert.Throws<HostConfigException>(() => HostConfig.Parse(text, "/etc/palisade.json"));
        Assert.Contains("/etc/palisade.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_reads_a_file_and_reports_a_missing_one()
    {
        var dir = Directory.CreateTempSubdirectory("palisade-config-");
        try
        {
            var file = Path.Combine(dir.FullName, "config.json");
            File.WriteAllText(file, "{\"gameServer\": {\"baseUrl\": \"http://127.0.0.1:1\"}}");
            var config = HostConfig.Load(file);
            Assert.Equal(file, config.FilePath);
            Assert.Equal("http://127.0.0.1:1", config.GetString("gameServer.baseUrl"));

            var missing = Path.Combine(dir.FullName, "nope.json");
            var e = Assert.Throws<HostConfigException>(() => HostConfig.Load(missing));
            Assert.Contains(missing, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
