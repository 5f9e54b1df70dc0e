/*
 * Checks that a GameObject tree written by ObjectTemplate.ToJson and read by FromJson keeps its
 * transforms, components and child states, and that unusable text is refused. Each test opens an
 * AssetTestKit and constructs a HeadlessHost before it touches a template. The first test goes
 * through both calls, the second only through FromJson, with text that fails at different depths.
 */
using SlideOut.Engine.Assets;
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests.Assets;

public class ObjectTemplateTests
{
    [Fact]
    public void An_object_tree_survives_its_text_form()
    {
        using var kit = new AssetTestKit();
        _ = new HeadlessHost();
        var root = new GameObject("Board") { tag = "Player", layer = 3 };
        root.transform.localPosition = new Vector3(1, 2, 3);
        root.transform.localRotation = 45;
        var sr = root.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 9;
        // Halves, quarters and whole numbers are exact in a float, so the comparison after the
        // round trip needs no tolerance.
        sr.color = new Color(0.5f, 0.25f, 1, 1);
        var ui = GameObject.CreateUI("Label", root.transform);
        ui.rectTransform!.anchorMin = new Vector2(0, 1);
        ui.rectTransform.sizeDelta = new Vector2(300, 40);
        ui.SetActive(false);

        var back = ObjectTemplate.FromJson(ObjectTemplate.ToJson(root), "copy");
        // The source root was active, so this shows that FromJson hands back a tree that is not
        // yet active.
        Assert.False(back.activeInHierarchy);
        Assert.Equal(("Board", "Player", 3), (back.name, back.tag, back.layer));
        Assert.Equal(new Vector3(1, 2, 3), back.transform.localPosition);
        Assert.Equal(45, back.transform.localRotation);
        var sr2 = back.GetComponent<SpriteRenderer>()!;
        Assert.Equal((9, new Color(0.5f, 0.25f, 1, 1)), (sr2.sortingOrder, sr2.color));
        var label = back.transform.Find("Label")!.gameObject;
        // Reads the child's own flag, because activeInHierarchy would be false here anyway under
        // an inactive root.
        Assert.False(label.activeSelf);
        Assert.Equal(new Vector2(0, 1), label.rectTransform!.anchorMin);
        Assert.Equal(new Vector2(300, 40), label.rectTransform.sizeDelta);
    }

    /// <summary>
    /// The cases fail in turn at the root value, the component type, the field name and the field
    /// value.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"components\":[{\"type\":\"System.String\"}]}", "not a component type")]
    [InlineData("{\"components\":[{\"type\":\"SlideOut.Engine.SpriteRenderer\",\"fields\":{\"nope\":1}}]}", "no serialized field 'nope'")]
    [InlineData("{\"components\":[{\"type\":\"SlideOut.Engine.SpriteRenderer\",\"fields\":{\"color\":[1]}}]}", "color")]
    public void Text_that_is_not_a_template_is_refused_with_the_reason(string json, string reason)
    {
        using var kit = new AssetTestKit();
        _ = new HeadlessHost();
        var ex = Assert.Throws<InvalidDataException>(() => ObjectTemplate.FromJson(json, "bad"));
        Assert.Contains(reason, ex.Message);
    }
}
