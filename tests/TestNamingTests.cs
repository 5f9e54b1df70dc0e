using System.Reflection;

namespace SlideOut.TestConventions;

/// <summary>
/// Test names read as sentences, words joined by underscores (a sentence may start with the name of the member it
/// tests). The compiler's naming rules cannot tell such a sentence from a PascalCase name, so each test project
/// checks its own tests here.
/// </summary>
public class TestNamingTests
{
    [Fact]
    public void Every_test_name_is_a_sentence_of_words_joined_by_underscores()
    {
        var misnamed = typeof(TestNamingTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes<FactAttribute>(inherit: true).Any())
            .Where(m => !m.Name.Contains('_'))
            .Select(m => m.DeclaringType!.FullName + "." + m.Name)
            .ToList();
        Assert.Empty(misnamed);
    }
}
