/*
 * Collects the public int constants of Icons by reflection and checks that Icons.All, the instance
 * FontSet.Icons also exposes, lists the same values, so a constant added without its entry there
 * fails.
 */
using System.Reflection;
using Quorble.Platform;

namespace Quorble.Tests.Content;

public class IconGlyphTests
{
    [Fact]
    public void Every_named_icon_is_baked_once_and_nothing_else_is()
    {
        var named = typeof(Icons).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .Select(f => (int)f.GetRawConstantValue()!)
            .ToHashSet();
        Assert.Equal(named.Order(), Icons.All.Order());
        Assert.Equal(Icons.All.Length, Icons.All.Distinct().Count());
        Assert.Same(Icons.All, Quorble.Desktop.FontSet.Icons);
    }
}
