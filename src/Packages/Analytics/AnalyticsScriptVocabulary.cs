using Dustline.Engine;
using Dustline.Engine.Automation;

namespace Dustline.Packages.Analytics;

/// <summary>The analytics SDK's script subject: <c>sdkevent NAME</c>, how many events of that name the SDK got.</summary>
public static class AnalyticsScriptVocabulary
{
    public const string Usage = "sdkevent NAME";

    public static void AddTo(ScriptVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        vocabulary.AddSubject("sdkevent", SubjectArgument.Text, Usage,
            name => context => context.Runtime.Analytics.Count(AnalyticsLog.SdkService, name));
    }
}
