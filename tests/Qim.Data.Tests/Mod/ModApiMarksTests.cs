/*
 * Guards the set of blackboard operations offered to scripts and the shape of the attribute that
 * marks them. QimModApiMarks is asked for the marks on a type and on its members, and the answers
 * are compared with fixed lists. Adding, removing, renaming or reordering a marked member or an
 * attribute field therefore fails a test here.
 */
using System.Reflection;
using Qim.Mod;

namespace Qim.Data.Tests.Mod;

public sealed class ModApiMarksTests
{
    [Fact]
    public void The_blackboard_exports_itself_and_exactly_its_seventeen_script_operations()
    {
        var marks = QimModApiMarks.Members(typeof(QimModBlackboard));

        Assert.NotNull(QimModApiMarks.OfType(typeof(QimModBlackboard)));
        // The lists are compared as sequences, so the order of the names matters as well as the
        // names.
        Assert.Equal(
            [
                "SetString", "SetInt", "SetUint", "SetFloat", "SetVector3", "SetVector3XYZ", "SetBlackBoard", "SetBool",
                "GetString", "GetInt", "GetUint", "GetFloat", "GetVector3", "GetBool", "GetBlackBoard", "Get", "Remove",
            ],
            marks.Select(m => m.Name));
        Assert.All(marks, m => Assert.IsAssignableFrom<MethodInfo>(m.Member));
    }

    [Fact]
    public void Every_mark_carries_the_defaults_alone()
    {
        var marks = QimModApiMarks.Members(typeof(QimModBlackboard)).Select(m => m.Mark)
            .Append(QimModApiMarks.OfType(typeof(QimModBlackboard))!);

        Assert.All(marks, mark =>
        {
            Assert.Equal(("", "", "", false, "", "", false, false, "", false),
                (mark.LuaExportName, mark.ExportName, mark.Category, mark.AllowSet, mark.Desc, mark.ReturnDesc,
                    mark.IsCallBack, mark.IsStatic, mark.Usage, mark.IsUnit));
            // ParamsDesc is checked apart from the others because its default is null, not an
            // empty string or false.
            Assert.Null(mark.ParamsDesc);
        });
    }

    [Fact]
    public void The_mark_has_its_eleven_fields_in_order()
    {
        // Reflection promises no order for GetFields, so the fields are sorted by metadata token,
        // which follows their declaration.
        var fields = typeof(QimModApiAttribute).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name);

        Assert.Equal(
            ["LuaExportName", "ExportName", "Category", "AllowSet", "Desc", "ParamsDesc", "ReturnDesc", "IsCallBack", "IsStatic", "Usage", "IsUnit"],
            fields);
        // A type without marks gives an empty list for its members and null for itself.
        Assert.Empty(QimModApiMarks.Members(typeof(BinaryStream)));
        Assert.Null(QimModApiMarks.OfType(typeof(BinaryStream)));
    }
}
