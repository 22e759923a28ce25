namespace HalvoCompanion.Platform.Web;

/// <summary>
/// The page's renderer gave no answer within its bound (a script that runs without end, a dialog no one
/// answers): the page cannot be used again, and its view replaces it with a fresh one.
/// </summary>
public sealed class WebPageStoppedException(string message) : Exception(message);
