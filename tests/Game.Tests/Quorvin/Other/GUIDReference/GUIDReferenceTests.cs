/*
 * Checks looking up objects and components by GUID through GUIDReferenceSystem, the tag that
 * carries the GUID, and the SerializableGuid value that converts to and from text. MakeTag builds
 * a tag whose GUID is set before its object becomes active, and the lookup tests then query the
 * system's shared instance. Log messages are gathered in entries, so tests can count the warnings
 * for unreadable text. The host is never stepped here: everything takes effect during the calls
 * themselves.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public sealed class GUIDReferenceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Holds what the log raised since the constructor ran, so a test can also assert that nothing
    /// was logged.
    /// </summary>
    private readonly List<(string Message, LogType Type)> entries = new();

    public GUIDReferenceTests()
    {
        // The event is static and outlives the test, so Dispose has to detach the handler again.
        Log.MessageReceived += OnMessageReceived;
    }

    public void Dispose()
    {
        // Detached before the host goes, so messages raised during its teardown are not recorded.
        Log.MessageReceived -= OnMessageReceived;
        host.Dispose();
    }

    [Fact]
    public void TagRegistersWhenCreatedAndIsFoundByItsGuid()
    {
        Guid guid = Guid.NewGuid();
        GUIDReferenceTag tag = MakeTag("Chest", guid);

        Assert.Same(tag.GameObject, GUIDReferenceSystem.Instance.GetObject(guid));
        Assert.Null(GUIDReferenceSystem.Instance.GetObject(Guid.NewGuid()));
    }

    [Fact]
    public void LaterTagWithTheSameGuidReplacesTheEarlierOne()
    {
        Guid guid = Guid.NewGuid();
        MakeTag("First", guid);
        // Both objects stay alive; the later registration simply takes over the entry for the
        // GUID.
        GUIDReferenceTag second = MakeTag("Second", guid);

        Assert.Same(second.GameObject, GUIDReferenceSystem.Instance.GetObject(guid));
    }

    [Fact]
    public void GetComponentFindsOnActiveChildrenAndCachesTheResult()
    {
        Guid guid = Guid.NewGuid();
        GUIDReferenceTag tag = MakeTag("Root", guid);
        var child = new GameObject("Child", tag.Transform);
        Marker marker = child.AddComponent<Marker>();

        // The root has no Marker yet, so the search has to go down to the child. This call also
        // fills the cache.
        Assert.Same(marker, GUIDReferenceSystem.Instance.GetComponent<Marker>(guid));

        // The cached component is returned even after a second one appears higher up.
        tag.GameObject.AddComponent<Marker>();
        Assert.Same(marker, GUIDReferenceSystem.Instance.GetComponent<Marker>(guid));
    }

    [Fact]
    public void FirstLookupOfAMissingTypeCachesNoneForEveryLaterType()
    {
        Guid guid = Guid.NewGuid();
        GUIDReferenceTag tag = MakeTag("Root", guid);
        tag.GameObject.AddComponent<Marker>();

        // The failed search is remembered for the GUID and not for the type asked, so the next
        // line gets null although the root does carry a Marker. Code that asks for several types
        // under one GUID depends on which comes first.
        Assert.Null(GUIDReferenceSystem.Instance.GetComponent<OtherMarker>(guid));
        Assert.Null(GUIDReferenceSystem.Instance.GetComponent<Marker>(guid));
    }

    [Fact]
    public void UnknownGuidIsNotCachedSoALaterTagIsStillFound()
    {
        Guid guid = Guid.NewGuid();
        // Nothing is registered under the GUID yet, and this miss must leave no trace, unlike a
        // miss on a registered tag.
        Assert.Null(GUIDReferenceSystem.Instance.GetComponent<Marker>(guid));

        GUIDReferenceTag tag = MakeTag("Late", guid);
        Marker marker = tag.GameObject.AddComponent<Marker>();

        Assert.Same(marker, GUIDReferenceSystem.Instance.GetComponent<Marker>(guid));
    }

    [Fact]
    public void InactiveChildIsNotSearched()
    {
        Guid guid = Guid.NewGuid();
        GUIDReferenceTag tag = MakeTag("Root", guid);
        var child = new GameObject("Child", tag.Transform);
        child.AddComponent<Marker>();
        // Deactivated before the first lookup, because a found component would be cached and
        // returned from then on.
        child.SetActive(false);

        Assert.Null(GUIDReferenceSystem.Instance.GetComponent<Marker>(guid));
    }

    [Fact]
    public void TagWithOnlyTheTextParsesItOnFirstRead()
    {
        var tag = new GameObject("Tagged").AddComponent<GUIDReferenceTag>();
        // Only the text is set, and after the component was added, so the value has to be parsed
        // when GUID is read.
        tag.SerializedGUID = "0f8fad5b-d9cb-469f-a165-70867728950e";

        Assert.Equal(new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"), tag.GUID);
    }

    [Fact]
    public void TagWithTextThatIsNoGuidGivesTheEmptyGuidWithOneWarning()
    {
        var tag = new GameObject("Tagged").AddComponent<GUIDReferenceTag>();
        tag.SerializedGUID = "not a guid";

        Assert.Equal(Guid.Empty, tag.GUID);
        // Read twice on purpose: the failed parse must not be repeated, or the warning would
        // appear a second time.
        Assert.Equal(Guid.Empty, tag.GUID);
        // Filtered by type and text, so unrelated log messages do not disturb the count.
        Assert.Single(entries, e => e.Type == LogType.Warning && e.Message.Contains("\"not a guid\""));
    }

    [Fact]
    public void SettingTheGuidWritesItsLowercaseText()
    {
        var tag = new GameObject("Tagged").AddComponent<GUIDReferenceTag>();
        // Given in upper case, because Guid keeps no letter case and its text form is lower case.
        tag.GUID = new Guid("0F8FAD5B-D9CB-469F-A165-70867728950E");

        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", tag.SerializedGUID);
    }

    [Fact]
    public void GeneratedGuidIsNewAndNotRegistered()
    {
        Guid generated = GUIDReferenceSystem.Instance.GenerateGUID();

        Assert.NotEqual(Guid.Empty, generated);
        // Generating only hands out a value; an object is found under it once a tag with that GUID
        // registers.
        Assert.Null(GUIDReferenceSystem.Instance.GetObject(generated));
    }

    [Fact]
    public void RuntimeResetForgetsTheTagsOfTheLastRun()
    {
        Guid guid = Guid.NewGuid();
        MakeTag("Old", guid);

        Runtime.Reset();

        // Instance is read again after the reset instead of being held in a variable, so the check
        // goes to whichever system is current.
        Assert.Null(GUIDReferenceSystem.Instance.GetObject(guid));
    }

    [Fact]
    public void SerializableGuidSurvivesARoundTripThroughItsText()
    {
        var guid = new Guid("9a7e3c1d-0b2f-4e5a-8c6d-7f1e2d3c4b5a");
        var original = new SerializableGuid(guid);
        // Writes the GUID into the text field; OnAfterDeserialize below does the reverse. A value
        // filled only through its text needs that second call before its GUID is valid.
        original.OnBeforeSerialize();

        var restored = new SerializableGuid { SerializedGuid = original.SerializedGuid };
        restored.OnAfterDeserialize();

        Assert.Equal("9a7e3c1d-0b2f-4e5a-8c6d-7f1e2d3c4b5a", original.SerializedGuid);
        Assert.Equal(guid, (Guid)restored);
        Assert.True(original == restored);
        Assert.Empty(entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("xyz")]
    public void SerializableGuidWithBadTextHoldsTheEmptyGuidAndWarns(string text)
    {
        // Starts from a real GUID, so an empty result shows that the failed parse overwrites the
        // old value and does not keep it.
        var value = new SerializableGuid(Guid.NewGuid()) { SerializedGuid = text };
        value.OnAfterDeserialize();

        Assert.Equal(Guid.Empty, (Guid)value);
        (string message, LogType type) = Assert.Single(entries);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains("\"" + text + "\"", message);
    }

    [Fact]
    public void SerializableGuidComparesByItsGuidAlone()
    {
        Guid guid = Guid.NewGuid();
        // Uses the implicit conversions, one from Guid and one from string, which must give equal
        // values.
        SerializableGuid fromGuid = guid;
        SerializableGuid fromText = guid.ToString();

        Assert.True(fromGuid == fromText);
        Assert.False(fromGuid != fromText);
        Assert.True(fromGuid.Equals((object)fromText));
        // Passed as object, the Guid is not converted, so a different type compares as unequal
        // even with the same value.
        Assert.False(fromGuid.Equals((object)guid));
        Assert.NotEqual(fromGuid, new SerializableGuid(Guid.NewGuid()));
        Assert.Equal(guid.ToString(), fromGuid.ToString());
        Assert.Equal(guid.ToString(), (string)fromGuid);
    }

    [Fact]
    public void SerializableGuidHashIsTheGuidHashShiftedByAConstant()
    {
        var guid = new Guid("9a7e3c1d-0b2f-4e5a-8c6d-7f1e2d3c4b5a");

        // The subtraction may pass the lower end of int, so unchecked lets it wrap around instead
        // of throwing.
        Assert.Equal(unchecked(guid.GetHashCode() - 1324198676), new SerializableGuid(guid).GetHashCode());
    }

    private void OnMessageReceived(string message, string stackTrace, LogType type) => entries.Add((message, type));

    /// <summary>
    /// Returns a tag that can already be looked up. The order matters: activation comes last, so
    /// the GUID is in place when the tag registers.
    /// </summary>
    private static GUIDReferenceTag MakeTag(string name, Guid guid)
    {
        // Inactive while the GUID is filled in, as scene data would be before the object wakes.
        var gameObject = new GameObject(name);
        gameObject.SetActive(false);
        GUIDReferenceTag tag = gameObject.AddComponent<GUIDReferenceTag>();
        tag.GUID = guid;
        gameObject.SetActive(true);
        return tag;
    }

    /// <summary>
    /// Empty types, needed only because components are looked up by type; OtherMarker is never
    /// added to an object and so serves as the missing one.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private sealed class OtherMarker : Component
    {
    }
}
