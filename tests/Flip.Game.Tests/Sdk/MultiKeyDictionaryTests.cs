/*
 * Covers a two-level dictionary: indexing by an outer key creates the inner dictionary when it is
 * absent, while the ContainsKey tests only look and leave the entries as they were.
 */
using Flip.Game.Sdk;

namespace Flip.Game.Tests.Sdk;

public sealed class MultiKeyDictionaryTests
{
    [Fact]
    public void Reading_a_missing_outer_key_adds_an_empty_inner_dictionary_that_takes_values()
    {
        var d = new MultiKeyDictionary<string, int, string>();

        Assert.Empty(d["a"]);
        Assert.True(d.ContainsKey("a"));
        d["b"][2] = "two";

        Assert.Equal("two", d["b"][2]);
        Assert.Equal(2, d.Count);
    }

    [Fact]
    public void The_two_key_test_never_adds()
    {
        var d = new MultiKeyDictionary<string, int, string>();
        d["a"][1] = "one";

        Assert.True(d.ContainsKey("a", 1));
        Assert.False(d.ContainsKey("a", 2));
        Assert.False(d.ContainsKey("missing", 1));
        Assert.False(d.ContainsKey("missing"));
        // Only "a" is left, so none of the lookups of "missing" created an entry.
        Assert.Single(d);
    }
}
