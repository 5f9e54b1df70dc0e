using SlideOut.Engine.Assets;

namespace SlideOut.Desktop.Tests;

/// <summary>Shaders are judged by the window's real GL compiler.</summary>
[Collection(InProcessWindow.Name)]
public class ShaderCompileTests
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    [Fact]
    public void Only_sources_the_gl_compiler_accepts_are_supported()
    {
        AppRunner.RequireDisplay();
        using var host = DesktopHost.Open(540, 960);
        Assert.True(new Shader("test/ok", Fragment).isSupported);
        // Looks complete (a main, balanced braces) but does not type-check: only a real compiler says no.
        Assert.False(new Shader("test/bad", "#version 330\nout vec4 c;\nvoid main() { c = undefinedThing * 2; }").isSupported);
    }
}
