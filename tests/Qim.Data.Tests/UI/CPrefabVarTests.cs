/*
 * Checks how CPrefabVar collects references from a node tree by name. AutoBind walks the tree,
 * takes names such as "#btn_ok", picks a binder by the prefix and stores a VarData record under
 * the name without "#"; GetVar then looks records up by name and kind. Most tests build children
 * under m_Root, call AutoBind and compare the Bound summary or single records. Others fill varData
 * by hand to reach states that binding does not produce. Each test gets its own TestWorld, which
 * Dispose releases.
 */
using HobClient.Component;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Engine.UI.Rich;

namespace Qim.Data.Tests.UI;

public sealed class CPrefabVarTests : IDisposable
{
    private readonly TestWorld m_Host = new();
    private readonly Node m_Root;
    private readonly CPrefabVar m_Vars;

    /// <summary>
    /// xUnit creates a new instance per test, so no nodes or records carry over between tests.
    /// </summary>
    public CPrefabVarTests()
    {
        m_Root = m_Host.Spawn("root");
        m_Vars = m_Root.AddComponent<CPrefabVar>();
    }

    public void Dispose() => m_Host.Dispose();

    private Node Child(string name, Node? parent = null)
    {
        var node = m_Host.Spawn(name);
        node.Transform.SetParent((parent ?? m_Root).Transform, keepWorld: false);
        return node;
    }

    private Node Child<T>(string name, Node? parent = null) where T : Qim.Engine.Scenes.Component
    {
        var node = Child(name, parent);
        node.AddComponent<T>();
        return node;
    }

    /// <summary>
    /// Lists records in stored order, so a comparison with it also checks the order of binding.
    /// </summary>
    private string Bound => string.Join(' ', m_Vars.varData.Select(d => $"{d.name}:{d.type}"));

    /// <summary>
    /// A null component means that the node itself or its transform is the value. "#txt" shows that
    /// a prefix works without an underscore, and the longer "#inputfield" and "#txtpro" must not be
    /// taken for "#input" and "#txt".
    /// </summary>
    public static TheoryData<string, Type?, VarType> Prefixes => new()
    {
        { "#obj_panel", null, VarType.SceneObject },
        { "#tran_anchor", null, VarType.Transform },
        { "#img_icon", typeof(Image), VarType.Image },
        { "#txt_title", typeof(Label), VarType.Text },
        { "#txt", typeof(Label), VarType.Text },
        { "#btn_ok", typeof(Button), VarType.Button },
        { "#input_name", typeof(RichInputField), VarType.RichInputField },
        { "#toggle_sound", typeof(Toggle), VarType.Toggle },
        { "#slider_volume", typeof(Slider), VarType.Slider },
        { "#inputfield_name", typeof(InputField), VarType.InputField },
        { "#cusbtn_fire", typeof(CustomBtn), VarType.CustomBtn },
        { "#txtpro_story", typeof(RichLabel), VarType.TextPro },
    };

    [Theory]
    [MemberData(nameof(Prefixes))]
    public void Each_prefix_binds_its_kind_in_its_own_field(string name, Type? component, VarType kind)
    {
        var node = Child(name);
        // AddComponent returns the new component, so the expected object is the very instance that
        // AutoBind should find.
        object expected = component is null
            ? kind == VarType.Transform ? node.Transform : node
            : node.AddComponent(component);

        m_Vars.AutoBind();

        var data = Assert.Single(m_Vars.varData);
        Assert.Equal((name[1..], kind, kind), (data.name, data.type, data.lastType));
        Assert.Same(expected, data.GetValue());
        Assert.Same(expected, m_Vars.GetVar<object>(name[1..], kind));
        // Counts the public reference fields, other than strings, that hold a value. Exactly one
        // may be set, so a value stored under a second kind as well would fail here.
        var set = typeof(VarData).GetFields().Where(f => f.FieldType.IsClass && f.FieldType != typeof(string) && f.GetValue(data) is not null);
        Assert.Single(set);
    }

    /// <summary>
    /// The node carries a Label, so "#img_icon" finds its binder but no Image. "#Txt_title" fails
    /// because case counts, and "txt_title" because it lacks the "#". The labelled child must bind
    /// in each case, so a miss cannot end the walk.
    /// </summary>
    [Theory]
    [InlineData("#img_icon")]
    [InlineData("#Txt_title")]
    [InlineData("#")]
    [InlineData("")]
    [InlineData("#unknown_x")]
    [InlineData("txt_title")]
    public void A_name_without_a_binder_or_component_binds_nothing_but_its_children_are_searched(string name)
    {
        var holder = Child<Label>(name);
        Child<Label>("#txt_inner", holder);

        m_Vars.AutoBind();

        Assert.Equal("txt_inner:Text", Bound);
    }

    /// <summary>
    /// A node comes before its children and these before its next sibling, so img_deep under txt_a
    /// is listed ahead of btn_b.
    /// </summary>
    [Fact]
    public void The_own_node_binds_too_and_the_walk_is_pre_order()
    {
        m_Root.Name = "#obj_root";
        var a = Child<Label>("#txt_a");
        Child<Image>("#img_deep", a);
        Child<Button>("#btn_b");

        m_Vars.AutoBind();

        Assert.Equal("obj_root:SceneObject txt_a:Text img_deep:Image btn_b:Button", Bound);
        Assert.Same(m_Root, m_Vars.GetVar<Node>("obj_root", VarType.SceneObject));
    }

    /// <summary>
    /// Records are matched by name, so a second run reuses them. After a rename the old record
    /// stays and still returns the button, next to a new one under the new name.
    /// </summary>
    [Fact]
    public void Binding_again_changes_nothing_and_a_renamed_node_adds_its_new_name()
    {
        var ok = Child<Button>("#btn_ok");
        m_Vars.AutoBind();
        var first = m_Vars.varData[0];
        m_Vars.AutoBind();
        Assert.Same(first, Assert.Single(m_Vars.varData));

        ok.Name = "#btn_yes";
        m_Vars.AutoBind();

        Assert.Equal("btn_ok:Button btn_yes:Button", Bound);
        Assert.Same(ok.GetComponent<Button>(), m_Vars.GetVar<Button>("btn_ok", VarType.Button));
    }

    /// <summary>
    /// The later node overwrites the record of the earlier one, so one entry remains, at the
    /// position where the name first appeared.
    /// </summary>
    [Fact]
    public void Among_nodes_of_one_name_the_last_in_pre_order_wins_in_place()
    {
        Child<Label>("#txt_before");
        Child<Label>("#txt_same");
        var second = Child<Label>("#txt_same");

        m_Vars.AutoBind();

        Assert.Equal("txt_before:Text txt_same:Text", Bound);
        Assert.Same(second.GetComponent<Label>(), m_Vars.GetVar<Label>("txt_same", VarType.Text));
    }

    [Fact]
    public void An_element_whose_object_is_gone_is_rebound_and_one_whose_kind_changed_is_set_back()
    {
        var title = Child<Label>("#txt_title");
        m_Vars.AutoBind();
        var element = m_Vars.varData[0];
        // Simulates a record whose kind was changed by hand while its text value stayed; binding
        // must restore the kind in the same object, not add a second one.
        element.type = VarType.Image;
        element.lastType = VarType.Image;

        m_Vars.AutoBind();

        Assert.Same(element, Assert.Single(m_Vars.varData));
        Assert.Equal((VarType.Text, VarType.Text), (element.type, element.lastType));
        Assert.Same(title.GetComponent<Label>(), element.txtValue);

        title.GetComponent<Label>()!.Destroy();
        m_Host.Step();
        // The record still exists but its label was destroyed, so the lookup gives null until a
        // new label is added and AutoBind runs again.
        Assert.Null(m_Vars.GetVar<Label>("txt_title", VarType.Text));
        title.AddComponent<Label>();
        m_Vars.AutoBind();
        Assert.Same(title.GetComponent<Label>(), m_Vars.GetVar<Label>("txt_title", VarType.Text));
    }

    [Fact]
    public void Get_var_reads_the_asked_kind_of_the_first_element_of_the_name()
    {
        Child<Label>("#txt_title");
        m_Vars.AutoBind();

        Assert.Null(m_Vars.GetVar<Image>("txt_title", VarType.Image));
        // A value that is not of the requested type gives null, not a cast error; a base type such
        // as UiGraphic is accepted.
        Assert.Null(m_Vars.GetVar<Button>("txt_title", VarType.Text));
        Assert.Null(m_Vars.GetVar<Label>("missing", VarType.Text));
        Assert.NotNull(m_Vars.GetVar<UiGraphic>("txt_title", VarType.Text));
    }

    [Fact]
    public void Get_var_stops_at_the_first_element_of_the_name_unless_the_kind_has_no_field()
    {
        var label = Child<Label>("label").GetComponent<Label>()!;
        m_Vars.varData.Add(new VarData { name = "dup", type = VarType.Image });
        m_Vars.varData.Add(new VarData { name = "dup", type = VarType.Text, txtValue = label });

        // The first "dup" is an Image record without a value. The search ends there, so the label
        // in the second record is not found.
        Assert.Null(m_Vars.GetVar<Label>("dup", VarType.Text));
        Assert.Null(m_Vars.GetVar<object>("dup", VarType.CMultiProgressBar));
        Assert.Null(m_Vars.GetVar<object>("dup", (VarType)12));
    }

    [Fact]
    public void Set_moves_a_record_to_another_kind_clearing_the_old_field()
    {
        var node = Child<Label>("n");
        node.AddComponent<Image>();
        var record = new VarData { name = "a", type = VarType.Text, lastType = VarType.Text, txtValue = node.GetComponent<Label>() };

        // Only the value matching the new kind is taken over: the source also has a label, yet
        // txtValue must end up null. lastType follows type, although the source left it unset.
        record.Set(new VarData { name = "b", type = VarType.Image, imgValue = node.GetComponent<Image>(), txtValue = node.GetComponent<Label>() });

        Assert.Equal(("b", VarType.Image, VarType.Image), (record.name, record.type, record.lastType));
        Assert.Null(record.txtValue);
        Assert.Same(node.GetComponent<Image>(), record.GetValue());
        record.Set(new VarData { name = "c", type = VarType.CMultiProgressBar });
        Assert.Null(record.imgValue);
        Assert.Null(record.GetValue());
    }

    /// <summary>
    /// The order of the keys matters, not just their presence. There are twelve keys but eleven
    /// prefix binders; multiProgreValue is the kind with no row in the Prefixes table.
    /// </summary>
    [Fact]
    public void The_inspector_keys_list_text_before_image()
    {
        Assert.Equal(
            ["objValue", "tranValue", "txtValue", "imgValue", "btnValue", "inputValue", "toggleValue", "sliderValue",
                "multiProgreValue", "inputFieldValue", "cusBtnValue", "textProValue"],
            m_Vars.varTypes);
        Assert.Equal("multiProgreValue", m_Vars.GetVarNameByType(VarType.CMultiProgressBar));
        Assert.Null(m_Vars.GetVarNameByType((VarType)200));
        Assert.Equal(11, CPrefabVar.AutoBindDict.Count);
    }

    [Fact]
    public void The_array_form_is_a_copy()
    {
        Child<Label>("#txt_a");
        m_Vars.AutoBind();

        var array = m_Vars.GetVarArray();
        // Emptying the list after the call must not touch the array already handed out.
        m_Vars.varData.Clear();

        Assert.Single(array);
    }
}
