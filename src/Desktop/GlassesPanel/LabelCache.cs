namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>Texts made once per distinct value, so a label that changes with state costs no allocation after its first showing.</summary>
internal sealed class LabelCache<TKey>(Func<TKey, string> make)
    where TKey : notnull
{
    private readonly Dictionary<TKey, string> _texts = [];

    public string this[TKey key]
    {
        get
        {
            if (!_texts.TryGetValue(key, out var text))
            {
                text = make(key);
                _texts[key] = text;
            }

            return text;
        }
    }
}
