namespace HalvoCompanion.Platform.Web;

/// <summary>There is no browser to show pages with; the message says how to install one.</summary>
public sealed class WebBrowserUnavailableException(string message) : Exception(message);
