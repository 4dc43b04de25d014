using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Audio;

/// <summary>Plays the run's sounds after every frame a host runs: add it to a window host's drivers.</summary>
public sealed class AudioOutputDriver : IHostDriver, IDisposable
{
    public AudioOutputDriver(bool openDevice = true) => Output = new AudioOutput(openDevice);

    public AudioOutput Output { get; }

    public void AfterFrame(GameHost host, float realSeconds) => Output.Update(host.Runtime);

    public void Dispose() => Output.Dispose();
}
