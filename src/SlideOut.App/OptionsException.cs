namespace SlideOut.App;

/// <summary>A command-line option is unknown, missing its value or has a bad value.</summary>
public sealed class OptionsException(string message) : Exception(message);
