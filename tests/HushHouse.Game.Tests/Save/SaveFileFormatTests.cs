/*
 * Checks the exact text of a save file and how such text is turned into a restore plan, without
 * opening a level. SaveFileFormat.Write turns states into bytes, and SaveFileFormat.Parse reads
 * text into elements. RestorePlan.Build then matches those elements with a list of SaveEntry,
 * which takes the place of a scene's registered objects. The plan's States and Remove run parallel
 * to that list. Faulty text must end in an exception from Parse or Build, so no partial plan comes
 * out.
 */
using System.Numerics;
using System.Text;
using System.Xml;
using HushHouse.Game.Core;
using HushHouse.Game.Level.Save;

namespace HushHouse.Game.Tests.Save;

/// <summary>The text of a save file, and what reading one decides before anything in the scene is touched.</summary>
public class SaveFileFormatTests
{
    /// <summary>
    /// One entry for each kind, with ids 1 to 6. The damaged files below use these ids on purpose:
    /// an element with an unlisted id is ignored, so its faults would go unnoticed.
    /// </summary>
    private static readonly SaveEntry[] Entries =
    [
        new(1, ObjectType.item), new(2, ObjectType.door), new(3, ObjectType.switchable),
        new(4, ObjectType.puzzle), new(5, ObjectType.locks), new(6, ObjectType.triggerEvent),
    ];

    [Fact]
    public void Every_kind_is_written_in_its_attribute_order_one_line_each_with_two_space_indent_and_lifes_last()
    {
        // The numbers are picked for the writer's edge cases. Negative zero keeps its sign,
        // 0.00001 becomes 1E-05, and 359.99997 is written as 359.999969, which reads back as the
        // same float. Only the held item gets a "held" attribute; the first item is written
        // without one.
        SavedState[] states =
        [
            new SavedItem(1, new SavedPose(new Vector3(1.85f, 0.05f, -12.45f), new Vector3(0f, 270f, 359.99997f))),
            new SavedDoor(2, Locked: true, State: 2, Locks: 0),
            new SavedSwitchable(3),
            new SavedPuzzleBlock(4, 5, new Vector3(-0f, 1e-5f, 9999.999f)),
            new SavedLock(5, IsOpen: false, new SavedPose(new Vector3(7.5f, 3.2f, 0.1f), new Vector3(90f, 0f, 0f))),
            new SavedTrigger(6, Activated: true),
            new SavedItem(7, new SavedPose(Vector3.Zero, Vector3.Zero), Held: true),
        ];
        var bytes = SaveFileFormat.Write(3, states, 2);
        const string expected =
            "<gen level=\"3\">\n" +
            "  <instance id=\"1\" x=\"1.85\" y=\"0.05\" z=\"-12.45\" rx=\"0\" ry=\"270\" rz=\"359.999969\" />\n" +
            "  <instance id=\"2\" locked=\"true\" state=\"2\" locks=\"0\" />\n" +
            "  <instance id=\"3\" />\n" +
            "  <instance id=\"4\" puzzleID=\"5\" x=\"-0\" y=\"1E-05\" z=\"9999.999\" />\n" +
            "  <instance id=\"5\" lockState=\"false\" x=\"7.5\" y=\"3.2\" z=\"0.1\" rx=\"90\" ry=\"0\" rz=\"0\" />\n" +
            "  <instance id=\"6\" state=\"true\" />\n" +
            "  <instance id=\"7\" x=\"0\" y=\"0\" z=\"0\" rx=\"0\" ry=\"0\" rz=\"0\" held=\"true\" />\n" +
            "  <lifes>2</lifes>\n" +
            "</gen>\n";
        Assert.Equal(expected, Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of a UTF-8 byte order mark, and the file must start straight with
        // its root element.
        Assert.NotEqual(0xEF, bytes[0]);

        // Reads the same text back, with an entry added for the seventh state. Equal states show
        // that nothing was lost in either direction.
        var plan = RestorePlan.Build(SaveFileFormat.Parse(expected), [.. Entries, new(7, ObjectType.item)], maxLives: 3);
        Assert.Equal(states, plan.States);
    }

    [Fact]
    public void A_level_with_nothing_saved_is_gen_and_lifes_and_reads_back_as_lives_alone()
    {
        // A null level leaves the attribute out altogether, and reading the text gives null again
        // rather than a default number.
        var text = Encoding.UTF8.GetString(SaveFileFormat.Write(null, [], 3));
        Assert.Equal("<gen>\n  <lifes>3</lifes>\n</gen>\n", text);
        var file = SaveFileFormat.Parse(text);
        Assert.Null(file.Level);
        Assert.Equal(3, RestorePlan.Build(file, [], 3).Lifes);
    }

    [Fact]
    public void The_first_element_of_an_id_wins_unknown_ids_are_ignored_missing_objects_go_and_unknown_kinds_stay()
    {
        // Id 99 has no entry, so its odd state is never judged. Id 6 appears twice and the first
        // wins. Booleans are read in any letter case, spaces around the lives are dropped, and a
        // door's stray "x" is not parsed.
        const string text = """
            <gen>
              <instance id="99" state="whatever" />
              <instance id="6" state="TRUE" />
              <instance id="6" state="false" />
              <instance id="2" locked="False" state="0" locks="2" x="not read for a door" />
              <lifes> 1 </lifes>
            </gen>
            """;
        SaveEntry[] entries = [new(2, ObjectType.door), new(6, ObjectType.triggerEvent), new(1, ObjectType.item), new(8, (ObjectType)42)];
        var plan = RestorePlan.Build(SaveFileFormat.Parse(text), entries, 3);
        Assert.Equal(1, plan.Lifes);
        // Results follow the order of the entries, not of the file. Item 1 has no element, so its
        // state is null and it is marked for removal. Entry 8 also has no state, but its kind is
        // unknown, so it is left in place.
        Assert.Equal<SavedState?>([new SavedDoor(2, false, 0, 2), new SavedTrigger(6, true), null, null], plan.States);
        Assert.Equal([false, false, true, false], plan.Remove);
    }

    /// <summary>
    /// Each row holds a label, the file's text and a word the error message must contain. Rows
    /// about ids, the level and instances carry a valid life count, so the fault named is the only
    /// reason to refuse them. With three lives at most, both 0 and 40 are out of range. The two
    /// entity rows must fail on the DTD itself, before an entity is expanded.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "truncated", "<gen>\n  <instance id=\"1\" x=\"1\" y=", "" },
        { "binary", "\u0001\u0002\u0000\u00ff\u0003garbage", "" },
        { "billion laughs", """
            <?xml version="1.0"?>
            <!DOCTYPE gen [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"><!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">]>
            <gen><lifes>3</lifes><instance id="1" x="&c;" /></gen>
            """, "DTD" },
        { "external entity", """
            <!DOCTYPE gen [<!ENTITY secret SYSTEM "file:///etc/passwd">]>
            <gen><lifes>&secret;</lifes></gen>
            """, "DTD" },
        { "another root", "<save><lifes>3</lifes></save>", "root" },
        { "no lifes", "<gen><instance id=\"6\" state=\"true\" /></gen>", "lifes" },
        { "lifes not a number", "<gen><lifes>three</lifes></gen>", "lifes" },
        { "lifes none left", "<gen><lifes>0</lifes></gen>", "lives" },
        { "lifes more than hearts", "<gen><lifes>40</lifes></gen>", "lives" },
        { "id not a number", "<gen><instance id=\"two\" /><lifes>3</lifes></gen>", "id" },
        { "no id", "<gen><instance state=\"true\" /><lifes>3</lifes></gen>", "id" },
        { "level not a number", "<gen level=\"last\"><lifes>3</lifes></gen>", "level" },
        { "door state a word", "<gen><instance id=\"2\" locked=\"false\" state=\"open\" locks=\"0\" /><lifes>3</lifes></gen>", "state" },
        { "door state out of range", "<gen><instance id=\"2\" locked=\"false\" state=\"3\" locks=\"0\" /><lifes>3</lifes></gen>", "state" },
        { "door fastenings negative", "<gen><instance id=\"2\" locked=\"false\" state=\"0\" locks=\"-1\" /><lifes>3</lifes></gen>", "fastenings" },
        { "locked not a boolean", "<gen><instance id=\"2\" locked=\"1\" state=\"0\" locks=\"0\" /><lifes>3</lifes></gen>", "locked" },
        { "item position with a comma", "<gen><instance id=\"1\" x=\"1,5\" y=\"0\" z=\"0\" rx=\"0\" ry=\"0\" rz=\"0\" /><lifes>3</lifes></gen>", "\"x\"" },
        { "item angle missing", "<gen><instance id=\"1\" x=\"1\" y=\"0\" z=\"0\" rx=\"0\" ry=\"0\" /><lifes>3</lifes></gen>", "rz" },
        { "item far outside", "<gen><instance id=\"1\" x=\"1e30\" y=\"0\" z=\"0\" rx=\"0\" ry=\"0\" rz=\"0\" /><lifes>3</lifes></gen>", "\"x\"" },
        { "lock position not a number", "<gen><instance id=\"5\" lockState=\"true\" x=\"NaN\" y=\"0\" z=\"0\" rx=\"0\" ry=\"0\" rz=\"0\" /><lifes>3</lifes></gen>", "\"x\"" },
        { "puzzle slot negative", "<gen><instance id=\"4\" puzzleID=\"-2\" x=\"0\" y=\"0\" z=\"0\" /><lifes>3</lifes></gen>", "slot" },
        { "trigger state empty", "<gen><instance id=\"6\" state=\"\" /><lifes>3</lifes></gen>", "state" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_refused_whole_with_its_fault_named(string label, string text, string named)
    {
        // Both calls sit inside the recorded delegate because the fault can come from either one:
        // broken XML stops the parser, while a bad value may only show once it is matched with an
        // entry.
        var fault = Record.Exception(() => RestorePlan.Build(SaveFileFormat.Parse(text), Entries, maxLives: 3));
        // If nothing was thrown, fault is null, the pattern does not match and the label says
        // which file was accepted.
        Assert.True(fault is FormatException or XmlException, $"{label}: {fault}");
        Assert.Contains(named, fault!.Message, StringComparison.OrdinalIgnoreCase);
    }
}
