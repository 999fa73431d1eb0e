using System.Buffers;

namespace Bombard.Data;

/// <summary>What a <see cref="SaveFileWriter{TSlot}"/> saves: a snapshot taken on the caller's thread, turned into bytes on the writer's.</summary>
public interface ISaveSource<in TSlot>
{
    /// <summary>Copies the current record into a snapshot slot (caller's thread; the slot is not being written).</summary>
    void Fill(TSlot slot);

    /// <summary>Writes a snapshot's bytes (writer's thread).</summary>
    void Serialize(TSlot slot, IBufferWriter<byte> output);
}
