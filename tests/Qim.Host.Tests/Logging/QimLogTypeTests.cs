/*
 * Pins the public static fields of QimLogType through reflection: their number, the names at both
 * ends, and that each value equals its field's name, so adding a category means updating the count
 * here.
 */
using System.Reflection;
using QimLogAssembly;

namespace Qim.Tests.Logging;

public sealed class QimLogTypeTests
{
    [Fact]
    public void Fifty_one_categories_in_declaration_order_each_holding_its_own_name()
    {
        var fields = typeof(QimLogType).GetFields(BindingFlags.Public | BindingFlags.Static);
        Assert.Equal(51, fields.Length);
        Assert.Equal("Framework_Async", fields[0].Name);
        Assert.Equal("Player", fields[^1].Name);
        Assert.All(fields, f => Assert.Equal(f.Name, (string)f.GetValue(null)!));
        Assert.Equal("Main_Load", QimLogType.Main_Load);
        Assert.Equal(["Netplay", "Editor", "Player"], fields[^3..].Select(f => f.Name));
    }
}
