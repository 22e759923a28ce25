/*
 * Resets the provider's static plugin, then checks that two reads of the property hand out the
 * same object.
 */
using HalvoCompanion.App.Service;

namespace HalvoCompanion.App.Tests.Service;

[Collection(ProcessWide.Name)]
public class HalvoPluginProviderTests
{
    [Fact]
    public void The_shared_plugin_is_created_once_and_kept()
    {
        HalvoPluginProvider.ResetForTests();
        var first = HalvoPluginProvider.HalvoPlugin;
        Assert.Same(first, HalvoPluginProvider.HalvoPlugin);
    }
}
