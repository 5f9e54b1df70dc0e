namespace SlideOut.Engine.PlatformServices;

/// <summary>The platform's share sheet: hands a picture and a line of text to whatever the player picks.</summary>
public interface IShareSheet
{
    /// <summary>Shares a JPEG picture with a caption; returns where it went (a file on the desktop).</summary>
    string Share(byte[] jpeg, string caption);
}
