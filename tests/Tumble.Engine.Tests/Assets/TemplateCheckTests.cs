using Xunit;

namespace Tumble.Engine.Tests.Assets;

/// <summary>
/// A template proved before use: a good one comes back built by no one (no creation hook ran, nothing is left
/// behind); a faulty one gives no template and each fault with the line and position of the part of the file it names.
/// </summary>
[Collection("Static")]
public sealed class TemplateCheckTests
{
    private const string T = "Tumble.Engine.Tests.Assets.Target";
    private const string V = "Tumble.Engine.Tests.Assets.DesignerValues";

    [Fact]
    public void A_good_template_is_returned_without_a_copy_left_or_a_hook_run()
    {
        using var world = TestWorld.Sandboxed();
        var json = $$"""{ "name": "Root", "components": [ { "type": "{{T}}", "values": { "id": 1 } } ], "children": [ { "name": "Kid" } ] }""";
        var template = TemplateCheck.Load(json, "levels/Good.json", out var faults);
        Assert.Empty(faults);
        Assert.NotNull(template);
        world.Host.StepFrames(1, 0.02);
        Assert.Empty(World.Current.FindObjectsOfType<Target>(includeInactive: true));
        // The template itself is whole: a real copy has its value and runs its hook.
        var copy = template!.Instantiate();
        Assert.Equal((1, 1), (copy.GetComponent<Target>()!.id, copy.GetComponent<Target>()!.Awakes));
    }

    /// <summary>Lines of a file, the fault's line and position, and a text its message holds.</summary>
    public static TheoryData<string, int, int, string> Faults => new()
    {
        { """{ "name": "Root",\n  "children": [ { "name": "A" },, ] }""", 2, 33, "not valid JSON" },
        { "{ \"name\": \"Root\",\n  \"children\": [\n    { \"name\": \"A\" }\n", 4, 1, "not valid JSON" },
        { $$"""{ "name": "Root",\n  "children": [\n    { "name": "A" },\n    { "name": "B", "components": [ { "type": "No.Such" } ] } ] }""", 4, 36, "unknown component type \"No.Such\"" },
        { $$"""{ "name": "Root",\n  "children": [\n    { "name": "A",\n      "components": [ { "type": "{{V}}", "values": {\n        "speed": 3,\n        "count": "many" } } ] } ] }""", 6, 9, "Root/A component 0 (DesignerValues).count" },
        { $$"""{ "name": "Root",\n  "components": [ { "type": "{{T}}", "values": { "id": 1, "nope": 2 } } ] }""", 2, 87, "no field \"nope\"" },
        { """{ "name": "Root",\n  "children": [ { "name": "A",\n    "position": [1] } ] }""", 3, 5, "Root/A.position" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_told_with_its_line_and_position(string json, int line, int position, string text)
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        json = json.Replace("\\n", "\n", StringComparison.Ordinal);
        var template = TemplateCheck.Load(json, "levels/Bad.json", out var faults);
        Assert.Null(template);
        var fault = Assert.Single(faults);
        Assert.Contains(text, fault.Message);
        Assert.Equal((line, position), (fault.Line, fault.Position));
        Assert.StartsWith($"line {line}, position {position}: ", fault.ToString());
        Assert.Empty(World.Current.FindObjectsOfType<Target>(includeInactive: true));
    }
}
