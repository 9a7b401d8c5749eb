/*
 * Checks that a colour read from JSON, as an object or a hex string, gets alpha 1 when none is
 * written and otherwise keeps the given one.
 */
using System.Text.Json;
using Ringout.Engine.Core;

namespace Ringout.Engine.Tests.Animation;

public class ColorJsonTests
{
    [Theory]
    [InlineData("{\"R\":1,\"G\":0.5,\"B\":0}", 1f)]       // a colour without alpha is opaque, not invisible
    [InlineData("{\"R\":1,\"G\":0.5,\"B\":0,\"A\":0.25}", 0.25f)]
    [InlineData("\"#FF8000\"", 1f)]
    public void ContentColours_ReadWithOpaqueDefault(string json, float alpha)
    {
        var c = JsonSerializer.Deserialize<Color>(json);
        Assert.Equal(1f, c.R);
        Assert.Equal(alpha, c.A, 3);
    }
}
