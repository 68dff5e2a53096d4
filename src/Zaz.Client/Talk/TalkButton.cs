using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Talk;

/// <summary>
/// The hold-to-talk button: pressing starts a recording, letting go on the button sends it, letting go
/// after sliding off the button takes it back.
/// </summary>
public sealed class TalkButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public TableTalk? media;

    TableTalk? Target => media ?? this.Live<TableTalk>();

    public void OnPointerDown(PointerEventData eventData) => Target?.StartRecord();

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Element.ContainsWorldPoint(eventData.Position)) Target?.StopRecord();
        else Target?.CancelRecording();
    }

    protected override void OnDisable()
    {
        // Hidden while held: nothing more will come from the pointer.
        if (Target is { Recording: true } m) m.CancelRecording();
    }
}
