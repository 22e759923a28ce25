namespace HalvoCompanion.Glasses;

/// <summary>How a named method of the library misbehaves on demand.</summary>
public enum GlassesFault
{
    None,

    /// <summary>The method answers null; an asynchronous answer or a notification carries null.</summary>
    NullAnswer,

    /// <summary>The method throws a Java exception.</summary>
    JavaException,

    /// <summary>The library lacks the method.</summary>
    MissingMethod,

    /// <summary>
    /// The answer comes late: a synchronous method blocks its caller for the delay in real time, as a slow
    /// service would; an asynchronous answer or a notification comes the delay later on the glasses' clock.
    /// </summary>
    LateAnswer,

    /// <summary>The result object has no state object; a coded-value notification carries null.</summary>
    AbsentState,

    /// <summary>A status object in the answer lacks one nested coded value (Wi-Fi state, front microphone, gesture operation).</summary>
    AbsentNestedValue,
}
