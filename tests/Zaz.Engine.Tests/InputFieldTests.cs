/*
 * Checks text entry through an input field, from the click that focuses it to the end of the edit.
 * The constructor wires a field to a text and a placeholder and records its two events in lists.
 * Tests then click, type and press keys through the stage, which routes input to the focused
 * field. A press elsewhere, Return or hiding the field ends an edit.
 */
namespace Zaz.Engine.Tests;

public class InputFieldTests
{
    readonly HeadlessStage stage = new();
    readonly Element canvas;
    readonly InputField field;
    readonly Text shown;
    readonly Text placeholder;
    readonly List<string> ended = new();
    readonly List<string> changed = new();

    public InputFieldTests()
    {
        canvas = stage.CreateCanvas();
        var e = Build.Box(canvas, "field", 100, 100, 200, 40);
        shown = Build.Box(e, "text", 0, 0, 200, 40, image: false).AddComponent<Text>();
        placeholder = Build.Box(e, "placeholder", 0, 0, 200, 40, image: false).AddComponent<Text>();
        placeholder.Content = "请输入房间号";
        field = e.AddComponent<InputField>();
        field.TextComponent = shown;
        field.Placeholder = placeholder;
        field.OnEndEdit.AddListener(ended.Add);
        field.OnValueChanged.AddListener(changed.Add);
        // A second box well away from the field, giving the tests something else to press.
        Build.Box(canvas, "elsewhere", 500, 100, 100, 100);
    }

    // Content type, limit, what is typed (\b is Backspace) → the text.
    [Theory]
    [InlineData(ContentType.Standard, 0, "昵称abc", "昵称abc")]
    [InlineData(ContentType.IntegerNumber, 6, "12a3456789", "123456")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-3", "-123")]
    [InlineData(ContentType.Standard, 3, "ab\bcd\be", "ace")]
    [InlineData(ContentType.Standard, 2, "😀😀😀", "😀😀")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.5", "1.25")]
    public void Typing_respects_content_type_and_limit(ContentType type, int limit, string typed, string expected)
    {
        field.ContentType = type;
        field.CharacterLimit = limit;
        stage.Click("Canvas/field");
        Assert.True(field.IsFocused);
        Assert.Same(field, stage.FocusedInput);
        // Backspace is sent as a key between the pieces, not as a character. With a limit of 3,
        // "ab\bcd\be" goes ab, a, acd, ac, ace, so deleting frees room under the limit.
        var pieces = typed.Split('\b');
        for (int i = 0; i < pieces.Length; i++)
        {
            if (i > 0) stage.PressKey(Key.Backspace);
            if (pieces[i].Length > 0) stage.Type(pieces[i]);
        }
        // Refused characters do not use up the limit: "12a3456789" with a limit of 6 still gives
        // six digits. An emoji counts as one although it takes two UTF-16 units.
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, shown.Content);
    }

    [Fact]
    public void Keys_reach_only_a_focused_field_and_return_ends_the_edit()
    {
        stage.Type("77");
        // Nothing has focus yet, so the typed text is dropped and not kept for the later click.
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);
        stage.Click("Canvas/field");
        stage.Type("88");
        Assert.False(placeholder.Enabled);
        stage.PressKey(Key.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "88" }, ended);
        // The change event fires per accepted character, even when both arrive in one Type call.
        Assert.Equal(new[] { "8", "88" }, changed);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_escape_restores_the_text()
    {
        field.Text = "old";
        stage.Click("Canvas/field");
        // The new characters go after the existing text, so the caret starts at the end.
        stage.Type("er");
        stage.Click("Canvas/elsewhere");
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "older" }, ended);

        stage.Click("Canvas/field");
        stage.Type("!!");
        stage.PressKey(Key.Escape);
        // Escape goes back to the text at the start of this edit, "older", and not to the "old"
        // set from code.
        Assert.Equal("older", field.Text);
        Assert.Null(stage.FocusedInput);
    }

    [Fact]
    public void Text_set_from_code_is_checked_and_typed_tags_stay_literal()
    {
        field.ContentType = ContentType.IntegerNumber;
        field.CharacterLimit = 4;
        field.Text = "x12345";
        // Invalid characters are removed before the limit is applied; cutting to four first would
        // leave "123".
        Assert.Equal("1234", field.Text);
        field.ContentType = ContentType.Standard;
        // A limit of 0 means no limit, which lets the long tagged string through.
        field.CharacterLimit = 0;
        field.Text = "<color=red>hi</color>";
        // PlainText is the text after markup is handled, so finding the tags in it shows they were
        // not read as markup.
        Assert.Equal("<color=red>hi</color>", shown.PlainText);
    }

    [Fact]
    public void Hiding_a_focused_field_ends_its_edit()
    {
        stage.Click("Canvas/field");
        field.Element.SetActive(false);
        // Focus is released by the hiding itself, with no Step in between.
        Assert.Null(stage.FocusedInput);
        Assert.Single(ended);
    }
}
