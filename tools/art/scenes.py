def items(Item):
    return []
